using Brimtoll.Desktop.App;

namespace Brimtoll.Desktop.Tests.App;

/// <summary>
/// The start-up profile the runtime keeps in the data folder: each run records under a name of its own and puts
/// the profile in place in one rename, and a profile that is not whole is never handed to the runtime, whose
/// reader would take a damaged module name down with the process.
/// </summary>
public sealed class StartupProfileTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("brimtoll-profile-");

    private string Folder => Path.Combine(_home.FullName, "data", "brimtoll");

    private string Profile => Path.Combine(Folder, StartupProfile.FileName);

    private (int Code, string Err) Check()
    {
        var (code, _, errors) = ProgramRun.Exec(
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(_home.FullName, "data"), ["XDG_CONFIG_HOME"] = Path.Combine(_home.FullName, "config") },
            TimeSpan.FromSeconds(60), "--check", "--content", Repo.Content);
        return (code, errors);
    }

    /// <summary>A profile the program wrote, from one run in a fresh data folder.</summary>
    private byte[] Recorded()
    {
        Directory.CreateDirectory(Folder);
        Assert.Equal(0, Check().Code);
        var profile = File.ReadAllBytes(Profile);
        Assert.True(ProfileFile.IsWhole(profile), "the program's own profile does not read as whole");
        return profile;
    }

    private string[] Leftovers() => Directory.GetFiles(Folder).Select(Path.GetFileName).Where(n => n != StartupProfile.FileName && n!.Contains("jitprofile")).ToArray()!;

    [Fact]
    public void A_run_leaves_one_whole_profile_and_nothing_beside_it()
    {
        Recorded();
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_profile_cut_short_anywhere_is_not_whole()
    {
        var profile = Recorded();
        for (int length = 0; length < profile.Length; length++)
            Assert.False(ProfileFile.IsWhole(profile.AsSpan(0, length)), $"cut at {length} of {profile.Length} bytes");
    }

    public static TheoryData<string> Damages => new() { "module name emptied", "assembly name emptied", "tail zeroed", "record of no kind", "other version", "module count too high" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_profile_is_passed_over_and_replaced_by_a_whole_one(string damage)
    {
        var profile = Recorded();
        Damage(profile, damage);
        File.WriteAllBytes(Profile, profile);
        Assert.False(ProfileFile.IsWhole(profile));

        var (code, errors) = Check();

        Assert.Equal(0, code);
        Assert.DoesNotContain("Exception", errors);
        Assert.True(ProfileFile.IsWhole(File.ReadAllBytes(Profile)), "the damaged profile was left in place");
        Assert.Empty(Leftovers());
    }

    // The layout the runtime writes: a 64-byte header (record id, version, stamp, module, method and dependency
    // counts, counters), then module records (id with size, version, counts, name lengths at 38 and 40, names).
    private static void Damage(byte[] profile, string damage)
    {
        const int FirstModule = 64;
        int secondModule = FirstModule + (BitConverter.ToInt32(profile, FirstModule) & 0xFFFFFF);
        switch (damage)
        {
            case "module name emptied":
                BitConverter.TryWriteBytes(profile.AsSpan(secondModule + 38), (ushort)0);
                break;
            case "assembly name emptied":
                BitConverter.TryWriteBytes(profile.AsSpan(secondModule + 40), (ushort)0);
                break;
            case "tail zeroed":
                // What a reader sees of a file another process is still writing.
                Array.Clear(profile, profile.Length / 2, profile.Length - profile.Length / 2);
                break;
            case "record of no kind":
                profile[secondModule + 3] = 0x7F;
                break;
            case "other version":
                BitConverter.TryWriteBytes(profile.AsSpan(4), 7);
                break;
            default:
                BitConverter.TryWriteBytes(profile.AsSpan(12), BitConverter.ToInt32(profile, 12) + 1);
                break;
        }
    }

    public void Dispose() => _home.Delete(recursive: true);
}
