/*
 * Checks how the console log format is chosen, first by calling the choice and the settings check
 * directly, then by starting the built server with its output on a terminal and into a pipe.
 * FirstLinesAsync runs each process, collects its output until it reports where it listens, and
 * kills it. The process test needs bash-style tools on the path, namely dotnet and script, and the
 * server's dll beside the tests.
 */
using System.Diagnostics;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Hosting;

/// <summary>Plain text lines on a terminal, JSON lines into a file or a pipe, unless a setting chooses.</summary>
public sealed class ConsoleLogFormatTests
{
    /// <summary>
    /// "text" and "json" decide alone, even against a formatter name. "auto", in any case, and the
    /// empty setting leave it to the formatter name, and without one to the terminal.
    /// </summary>
    [Theory]
    [InlineData("auto", null, true, "simple")]
    [InlineData("auto", null, false, "json")]
    [InlineData("", null, false, "json")]
    [InlineData("AUTO", null, true, "simple")]
    [InlineData("text", null, false, "simple")]
    [InlineData("json", null, true, "json")]
    [InlineData("auto", "systemd", true, "systemd")]
    [InlineData("json", "simple", true, "json")]
    public void TheFormatFollowsTheSettingThenTheStandardOneThenTheTerminal(string setting, string? formatterName, bool terminal, string expected)
    {
        Assert.Equal(expected, ConsoleLogFormat.FormatterFor(setting, formatterName, terminal));
    }

    [Fact]
    public void AnUnknownFormatStopsTheStartNamingTheSetting()
    {
        // Single also requires that the default values of the other settings raise no problem.
        var problem = Assert.Single(SettingsCheck.Problems(new ServerSettings { LogFormat = "xml" }));

        Assert.Contains("Brimtoll:LogFormat", problem);
    }

    [Fact]
    public async Task OnATerminalTheLinesArePlainTextAndIntoAPipeJson()
    {
        var server = Path.Combine(AppContext.BaseDirectory, "Brimtoll.Server.dll");

        // script(1) gives the program a terminal of its own and copies what it shows to the pipe.
        var onTerminal = await FirstLinesAsync("script", ["-qec", $"dotnet '{server}'", "/dev/null"]);
        var intoPipe = await FirstLinesAsync("dotnet", [server]);

        var listening = Assert.Single(onTerminal, l => l.Contains("Listening on"));
        Assert.StartsWith("20", listening);
        Assert.Contains("info: Brimtoll.Server", listening);
        Assert.DoesNotContain(onTerminal, l => l.TrimStart().StartsWith('{'));
        // Holds for the lines before the listening one too: a single plain line would break a
        // reader that expects JSON.
        Assert.All(intoPipe, l => Assert.StartsWith("{\"Timestamp\":", l));
        Assert.Contains(intoPipe, l => l.Contains("Listening on"));
    }

    /// <summary>Starts the server on a free port over an empty folder and answers its output up to the line saying where it listens.</summary>
    private static async Task<List<string>> FirstLinesAsync(string program, string[] arguments)
    {
        using var folder = new TempFolder("brimtoll-log");
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        // A double underscore in an environment variable stands for the colon of a configuration
        // key, so this sets Brimtoll:Urls.
        start.Environment["Brimtoll__Urls"] = "http://127.0.0.1:0";
        start.Environment["Brimtoll__DataFolder"] = folder.Combine("data");
        start.Environment["Brimtoll__DecksFolder"] = "";
        start.Environment["TERM"] = "dumb";
        using var process = Process.Start(start)!;
        // The error text is thrown away but has to be read, or a full pipe could block the server
        // before it listens.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var lines = new List<string>();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            // If the server exits early, the read gives null and the lines so far are returned;
            // after 30 seconds without the listening line it throws instead.
            while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                // Colours of a terminal aside.
                lines.Add(System.Text.RegularExpressions.Regex.Replace(line, "\x1b\\[[0-9;]*m", "").TrimEnd('\r'));
                if (line.Contains("Listening on"))
                    break;
            }
        }
        finally
        {
            // Under script the server is a descendant of the started process, so the whole tree is
            // killed. The wait comes before the temporary folder is disposed.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        return lines;
    }
}
