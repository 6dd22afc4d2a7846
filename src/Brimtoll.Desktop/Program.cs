using Brimtoll;
using Brimtoll.Desktop.App;
using Brimtoll.Desktop.Cli;
using Engine;

namespace Brimtoll.Desktop;

/// <summary>The Brimtoll Cards desktop program; <see cref="CommandLine.Usage"/> lists the options.</summary>
public static class Program
{
    /// <summary>The program that adds the test mode and the frame benchmark to this one.</summary>
    internal const string TestHostName = "Brimtoll.Desktop.TestHost";

    public static int Main(string[] args) => Run(args, null);

    /// <summary>The program's run, with what a host program adds (<see cref="ProgramHost"/>) or without.</summary>
    internal static int Run(string[] args, ProgramHost? host)
    {
        StartupProfile.Begin();
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("error: " + ControlEscape.Text(error!));
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine("Brimtoll Cards " + AppVersion.Text);
            return 0;
        }
        var content = ContentFolder.Find(options.Content, Environment.CurrentDirectory, AppContext.BaseDirectory);
        if (content is null)
        {
            Console.Error.WriteLine(options.Content is null
                ? "error: no content folder (with settings.ini) was found beside the program, in the working folder or above the program; give one with --content."
                : $"error: the content folder \"{ControlEscape.Text(options.Content)}\" does not exist.");
            return 2;
        }
        if ((options.Control && host?.TestMode is null) || (options.Bench && host?.Bench is null))
        {
            Console.Error.WriteLine($"error: {(options.Control ? "--control" : "--bench")} runs in the test host (src/{TestHostName}), not in the game.");
            return 2;
        }
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        if (host?.Components is { } components)
            SceneLoader.RegisterAssembly(components);
        if (options.Check)
        {
            // The check runs no hooks; keep engine log lines off its report.
            var previous = Log.SetSinks();
            try
            {
                int code = SceneChecker.Run(new ContentLibrary(content), Console.Out, Console.Error, options.CheckFormat, content);
                // Texts the fonts cannot draw are warned of; a fault of an own deck fails the check like a scene's.
                using var fonts = Text.FontLibrary.Headless();
                var decks = Path.Combine(AppFolders.DataDirectory(GameSettings.AppName), UserDataFolder.DecksFolder);
                int faults = Text.GlyphCheck.Run(content, decks, fonts.Covers, Console.Error);
                return faults > 0 ? Math.Max(code, 1) : code;
            }
            finally
            {
                Log.SetSinks(previous);
            }
        }
        if (options.Screenshot is not null && Readout.Screenshot.Problem(options.Screenshot) is { } shotProblem)
        {
            Console.Error.WriteLine($"error: --screenshot: {ControlEscape.Text(shotProblem)}.");
            return 2;
        }
        TerminationSignal.Install();
        if (options.Record is not null && Readout.Screenshot.Problem(options.Record) is { } recordProblem)
        {
            Console.Error.WriteLine($"error: --record: {ControlEscape.Text(recordProblem)}.");
            return 2;
        }
        Replay.Session? replay = null;
        if (options.Replay is not null)
        {
            try
            {
                replay = Replay.SessionFile.Read(options.Replay);
            }
            catch (Replay.SessionFileException e)
            {
                Console.Error.WriteLine("error: --replay: " + FileLogSink.OneLine(e.Message, traces: false));
                return 2;
            }
        }
        try
        {
            return options.Bench ? host!.Bench!(options, content) : DesktopApp.Run(options, content, replay, options.Control ? host!.TestMode : null);
        }
        // A start that cannot go on says why in one line; a file or folder that fails on the way is one of those.
        // It is also written to the log and shown in a window, for a player who started the game from a launcher.
        catch (Exception ex) when (ex is SettingsException or StoreException or StartupException or IOException or UnauthorizedAccessException)
        {
            return StartupFailure.Report(options, ex.Message);
        }
    }
}
