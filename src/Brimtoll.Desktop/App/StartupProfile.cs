using System.Diagnostics;
using System.Runtime;
using Engine;

namespace Brimtoll.Desktop.App;

/// <summary>
/// Start-up time. The runtime records which methods the start compiles (a profile in the user's data folder) and
/// at the next start compiles them ahead on other cores while the main thread opens the window, so what ahead-of-time
/// code leaves to the JIT (generic instances across assemblies, the scene loader's reflection) is mostly ready
/// when it is first called. The first start ever, with no data folder yet, only records.
/// <para>
/// Copies of the program may start and end side by side on one data folder (two checks at once), and the runtime
/// writes its profile in place at exit, so a copy starting then would read half a file. So each copy gives the
/// runtime a file of its own (the shared profile copied into it when that is whole, see <see cref="ProfileFile"/>),
/// and at exit puts what the runtime wrote there in place of the shared one in one rename.
/// </para>
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    // A copy's own file is kept only while it runs; one left by a copy that was killed is removed after this.
    private static readonly TimeSpan Leftover = TimeSpan.FromHours(1);

    private static string? _shared, _own;

    public static void Begin()
    {
        try
        {
            var folder = AppFolders.DataDirectory(GameSettings.AppName);
            if (!Directory.Exists(folder))
                return;
            RemoveLeftovers(folder);
            string ownName = $"{FileName}.{Environment.ProcessId}.tmp";
            _shared = Path.Combine(folder, FileName);
            _own = Path.Combine(folder, ownName);
            if (WholeProfile(_shared) is { } profile)
                File.WriteAllBytes(_own, profile);
            else
                File.Delete(_own);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ownName);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => End();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Without the profile the start is only slower.
            _own = null;
        }
    }

    /// <summary>Has the runtime write this copy's profile, then puts it in place of the shared one when it is whole.</summary>
    internal static void End()
    {
        if (_own is null || _shared is null)
            return;
        var own = _own;
        _own = null;
        try
        {
            // Starting no profile stops the recording, which writes it out.
            ProfileOptimization.StartProfile(null);
            if (WholeProfile(own) is not null)
                File.Move(own, _shared, overwrite: true);
            else
                File.Delete(own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start records afresh.
        }
    }

    /// <summary>The profile's bytes when the file is there and whole; null otherwise.</summary>
    private static byte[]? WholeProfile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > ProfileFile.MaxBytes || PathKinds.Of(path) != PathKind.File)
                return null;
            var bytes = File.ReadAllBytes(path);
            return ProfileFile.IsWhole(bytes) ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void RemoveLeftovers(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, FileName + ".*.tmp"))
        {
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > Leftover)
                    File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another copy's, or gone already.
            }
        }
    }

    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
