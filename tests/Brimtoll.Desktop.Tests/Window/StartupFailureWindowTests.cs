namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// A start that fails (here a store file that is not ours) is not only a line on standard error, which a player who
/// started the game from a launcher never sees: it is in the log file and on an error screen with the file to look at.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class StartupFailureWindowTests : IDisposable
{
    private readonly PrivateDisplay _display;
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("brimtoll-startup-failure-");

    public StartupFailureWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void A_corrupt_store_is_shown_on_an_error_screen_and_written_to_the_log()
    {
        var data = Path.Combine(_home.FullName, "data", "brimtoll");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, "preferences.db");
        File.WriteAllText(store, new string('x', 4096));

        var (code, output, errors) = ProgramRun.Exec(new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display.Name,
            ["XDG_CONFIG_HOME"] = Path.Combine(_home.FullName, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(_home.FullName, "data"),
            ["LP_NUM_THREADS"] = "2",
        }, TimeSpan.FromSeconds(60), "--content", Repo.Content, "--frames", "3", "--texts");

        Assert.Equal(1, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.Contains(store, line);
        Assert.Contains("|Brimtoll Cards could not start", output);
        Assert.Contains($"|The store file {store} is corrupt or not a database", output);
        var log = Path.Combine(data, "brimtoll.log");
        Assert.Contains($"|The log: {log}", output);
        Assert.Contains($"error Start-up failed: The store file {store}", File.ReadAllText(log));
        Assert.Equal(new string('x', 4096), File.ReadAllText(store));
    }

    public void Dispose() => _home.Delete(recursive: true);
}
