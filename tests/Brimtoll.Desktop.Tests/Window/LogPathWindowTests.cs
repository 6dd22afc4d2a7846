namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// A log file that cannot be one (a folder or a pipe in its place): the program says so in one line and runs,
/// logging to the console only. A pipe once held the start for ever.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class LogPathWindowTests : IDisposable
{
    private readonly PrivateDisplay _display;
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("brimtoll-log-window-");

    public LogPathWindowTests(PrivateDisplay display) => _display = display;

    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("pipe", "is not a regular file (a pipe or a device)")]
    public void A_log_path_that_is_no_file_is_passed_over_with_one_line(string kind, string what)
    {
        var data = Path.Combine(_home.FullName, "data");
        var log = Path.Combine(data, "brimtoll", "brimtoll.log");
        Directory.CreateDirectory(Path.GetDirectoryName(log)!);
        if (kind == "folder")
            Directory.CreateDirectory(log);
        else
            Fifo.Make(log);

        var (code, output, errors) = ProgramRun.Exec(new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display.Name,
            ["XDG_CONFIG_HOME"] = Path.Combine(_home.FullName, "config"),
            ["XDG_DATA_HOME"] = data,
            ["LP_NUM_THREADS"] = "2",
            ["BRIMTOLL_WINDOW_VSYNC"] = "false",
        }, TimeSpan.FromSeconds(60), "--content", Repo.Content, "--scene", "tests/button", "--frames", "3");

        Assert.True(code == 0, $"exit {code}; errors:\n{errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"error: Log: the log file {log} {what}; log lines go to the console only.", line);
        Assert.Contains("First frame drawn", output);
    }

    public void Dispose() => _home.Delete(recursive: true);
}
