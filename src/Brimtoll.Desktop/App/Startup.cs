using Brimtoll.Desktop.Settings;
using Engine;

namespace Brimtoll.Desktop.App;

/// <summary>
/// What the program needs before the window opens: settings (a file that does not parse stops here with its
/// name and line), the log file and the preference store in the user's data folder, the web client, and the runtime.
/// </summary>
internal sealed class Startup : IDisposable
{
    public const string LogFileName = "brimtoll.log";

    private FileLogSink? _logFile;

    private Startup(string content, SettingsService settings, DesktopSettings desktop, Runtime runtime, FileLogSink log, string dataFolder)
    {
        Content = content;
        Settings = settings;
        Desktop = desktop;
        Runtime = runtime;
        _logFile = log;
        DataFolder = dataFolder;
    }

    public string Content { get; }

    public SettingsService Settings { get; }

    public DesktopSettings Desktop { get; }

    public Runtime Runtime { get; }

    public string DataFolder { get; }

    /// <summary>Everything set up, or an exception whose message says what is wrong (settings, store).</summary>
    public static Startup Open(string content)
    {
        var settings = GameSetup.LoadSettings(content);
        var desktop = DesktopSettings.From(settings, content);
        var data = AppFolders.DataDirectory(GameSettings.AppName);
        Directory.CreateDirectory(data);
        var log = new FileLogSink(Path.Combine(data, LogFileName));
        Log.AddSink(log);
        var runtime = new Runtime(screenSize: new System.Numerics.Vector2(540, 960));
        try
        {
            GameSetup.AttachPreferences(runtime, settings);
            GameSetup.AttachWebClient(runtime, settings);
        }
        catch
        {
            runtime.Dispose();
            Log.RemoveSink(log);
            log.Dispose();
            throw;
        }
        Log.Info($"Brimtoll Cards: content {content}, data {data}.");
        return new Startup(content, settings, desktop, runtime, log, data);
    }

    /// <summary>Ends the scene and closes the store (every preference write was committed as it happened), then the log.</summary>
    public void Dispose()
    {
        Runtime.Dispose();
        if (_logFile is not null)
        {
            Log.RemoveSink(_logFile);
            _logFile.Dispose();
            _logFile = null;
        }
    }
}
