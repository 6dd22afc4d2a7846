/*
 * Puts one odd file, folder, link or pipe where the program expects its data or settings, starts
 * the program and checks how it gives up. A case pairs a kind, which Make turns into the state on
 * disk, with the start of the error line it must cause. Config and Data lie in a temporary home
 * and reach the program through the XDG variables. Make has to run before the program, because the
 * path is examined during the start.
 */
namespace Brimtoll.Desktop.Tests.App;

/// <summary>
/// Odd settings and data paths that stop the start: each gives one clear error line and exit code 1 before any
/// window opens, never a stack trace or a start that waits for ever. (Paths the start goes on past are window tests.)
/// </summary>
public sealed class StartupPathTests : IDisposable
{
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("brimtoll-paths-");

    private string Config => Path.Combine(_home.FullName, "config");

    private string Data => Path.Combine(_home.FullName, "data");

    /// <summary>
    /// The temporary paths differ for each test instance, so the lines carry {data} and {config},
    /// which the test replaces. The kinds are matched as text in Make and must be spelt the same
    /// there.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // the odd path, the line that names it
        { "data folder is a file", "error: the data folder {data}/brimtoll cannot be made" },
        { "data folder under a file", "error: the data folder {data}/brimtoll cannot be made" },
        { "store is a folder", "error: The store file {data}/brimtoll/preferences.db is a folder, not a file." },
        { "store is a link to nothing", "error: The store file {data}/brimtoll/preferences.db is a link to nothing ({data}/brimtoll/gone.db)." },
        { "store is a loop of links", "error: The store file {data}/brimtoll/preferences.db is a loop of links." },
        { "store cut short inside its last page", "error: The store file {data}/brimtoll/preferences.db is corrupt (it is " },
        { "user settings are a pipe", "error: The settings file {config}/brimtoll/settings.ini is not a regular file (a pipe or a device)." },
        { "user settings are a folder", "error: The settings file {config}/brimtoll/settings.ini is a folder, not a file." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_path_that_stops_the_start_is_one_clear_line(string kind, string line)
    {
        Make(kind);
        // The time limit matters most for the pipe: opening one that has no writer would otherwise
        // block for ever.
        var (code, _, errors) = ProgramRun.Exec(new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Config, ["XDG_DATA_HOME"] = Data },
            TimeSpan.FromSeconds(30), "--content", Repo.Content);

        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string expected = line.Replace("{data}", Data).Replace("{config}", Config);
        // Only the start of the line is compared, since some messages go on with details such as
        // sizes. The whole error output is shown on failure.
        Assert.True(lines.Any(l => l.StartsWith(expected, StringComparison.Ordinal)), $"no \"{expected}\" in:\n{errors}");
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal));
        Assert.Equal(1, code);
        // Checked last, so that a wrong message or a stack trace is reported by the clearer
        // asserts above.
        Assert.Single(lines);
    }

    private void Make(string kind)
    {
        var app = Path.Combine(Data, "brimtoll");
        switch (kind)
        {
            case "data folder is a file":
                Directory.CreateDirectory(Data);
                File.WriteAllText(app, "not a folder");
                break;
            case "data folder under a file":
                // Here the parent itself is a file, so the program's folder below it cannot be
                // made.
                File.WriteAllText(Data, "not a folder");
                break;
            case "store is a folder":
                Directory.CreateDirectory(Path.Combine(app, "preferences.db"));
                break;
            case "store is a link to nothing":
                Directory.CreateDirectory(app);
                File.CreateSymbolicLink(Path.Combine(app, "preferences.db"), Path.Combine(app, "gone.db"));
                break;
            case "store is a loop of links":
                Directory.CreateDirectory(app);
                // A link may be made before its target exists, so the two can point at each other.
                File.CreateSymbolicLink(Path.Combine(app, "preferences.db"), Path.Combine(app, "other.db"));
                File.CreateSymbolicLink(Path.Combine(app, "other.db"), Path.Combine(app, "preferences.db"));
                break;
            case "store cut short inside its last page":
                // The store must be closed before the cut, so that its pages are in the file and
                // nothing is written afterwards.
                using (var store = Engine.SqliteKeyValueStore.Open(Path.Combine(app, "preferences.db")))
                {
                    // About 128,000 characters of names and values spread the store over many
                    // pages, so the cut leaves all but the last one whole.
                    for (int i = 0; i < 300; i++)
                        store.Set($"name{i:D3}", new string('v', 420));
                }
                using (var file = new FileStream(Path.Combine(app, "preferences.db"), FileMode.Open, FileAccess.Write))
                    file.SetLength(file.Length - 145);
                break;
            case "user settings are a pipe":
                Directory.CreateDirectory(Path.Combine(Config, "brimtoll"));
                Fifo.Make(Path.Combine(Config, "brimtoll", "settings.ini"));
                break;
            case "user settings are a folder":
                Directory.CreateDirectory(Path.Combine(Config, "brimtoll", "settings.ini"));
                break;
        }
    }

    public void Dispose() => _home.Delete(recursive: true);
}
