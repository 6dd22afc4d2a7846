using Brimtoll.Desktop.GameServer;
using Brimtoll.Desktop.Settings;
using Engine;

namespace Brimtoll.Desktop.App;

/// <summary>
/// What the program needs before the window opens: settings (a file that does not parse stops here with its
/// name and line), the log file and the preference store in the user's data folder, the web client, and the runtime.
/// A data folder that cannot be made stops the start with one line; a log file that cannot be one is passed over.
/// </summary>
internal sealed class Startup : IDisposable
{
    public const string LogFileName = "brimtoll.log";

    /// <summary>The built-in server's folder (database, decks) in the user's data folder.</summary>
    public const string ServerFolderName = "server";

    /// <summary>Where the server's shipped decks and images are, beside the program.</summary>
    public const string ShippedDecksFolder = Brimtoll.Server.Hosting.ServerApp.ShippedDecksFolder;

    // The preference entry of the endpoint a server named: the game keeps it under the answer's own key.
    private const string StoredEndpoint = Brimtoll.Protocol.AnswerKeys.ServerUrl;

    private FileLogSink? _logFile;

    private Startup(string content, SettingsService settings, DesktopSettings desktop, Runtime runtime, FileLogSink? log, string dataFolder)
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

    /// <summary>The game server started inside the program, or none (another server is used, or the benchmark runs).</summary>
    public BuiltInServer? Server { get; private set; }

    /// <summary>
    /// Everything set up, or an exception whose message says what is wrong (settings, data folder, store). With
    /// <paramref name="builtInServer"/> and the settings asking for it, the reference server starts in the background
    /// and the program plays against it. A <paramref name="seed"/> seeds the shared random generator, and a
    /// <paramref name="store"/> stands in for the preference file (a recorded or replayed session).
    /// </summary>
    public static Startup Open(string content, bool builtInServer = true, int? seed = null, IKeyValueStore? store = null)
    {
        var settings = GameSetup.LoadSettings(content);
        var desktop = DesktopSettings.From(settings, content);
        var data = AppFolders.DataDirectory(GameSettings.AppName);
        try
        {
            Directory.CreateDirectory(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the data folder {data} cannot be made ({e.Message}); it holds the preferences and the log.");
        }
        var log = OpenLog(Path.Combine(data, LogFileName), settings.GetBool(GameSettings.LogTraces));
        var runtime = new Runtime(seed, screenSize: new System.Numerics.Vector2(540, 960));
        runtime.Services.Set(new UserDataFolder(data));
        BuiltInServer? server = null;
        try
        {
            var preferences = GameSetup.AttachPreferences(runtime, settings, store);
            var web = GameSetup.AttachWebClient(runtime, settings);
            if (builtInServer && BuiltInServer.Wanted(settings))
            {
                server = BuiltInServer.Start(Path.Combine(data, ServerFolderName), Path.Combine(AppContext.BaseDirectory, ShippedDecksFolder));
                settings.Override(GameSettings.ServerOrigin, server.Origin, "the built-in server");
                FollowBuiltInServer(preferences, ServerEndpoint.Of(settings));
                web.Ready = server.Ready;
            }
        }
        catch
        {
            runtime.Dispose();
            server?.Dispose();
            CloseLog(log);
            throw;
        }
        Log.Info($"Brimtoll Cards: content {content}, data {data}, game server {ServerEndpoint.Of(settings)}.");
        return new Startup(content, settings, desktop, runtime, log, data) { Server = server };
    }

    /// <summary>
    /// Points the endpoint the game keeps (the one a server named, which requests go to before the built-in one) at the
    /// built-in server when it names another loopback port: an earlier start's, whose port another program may hold now.
    /// The built-in server names only itself, so a loopback endpoint that differs is left from before.
    /// </summary>
    internal static void FollowBuiltInServer(PreferenceService preferences, string endpoint)
    {
        if (!preferences.HasKey(StoredEndpoint))
            return;
        var stored = preferences.GetString(StoredEndpoint);
        if (stored == endpoint || !Uri.TryCreate(stored, UriKind.Absolute, out var uri) || !uri.IsLoopback)
            return;
        preferences.SetString(StoredEndpoint, endpoint);
        Log.Info($"Game server: the stored server address {stored} was an earlier start's; requests go to {endpoint}.");
    }

    /// <summary>The log file, or null (and one line saying why) when it cannot be one: the game runs with the console log alone.</summary>
    private static FileLogSink? OpenLog(string path, bool traces)
    {
        try
        {
            var log = new FileLogSink(path, traces);
            Log.AddSink(log);
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = PathKinds.Of(path) is PathKind.Folder or PathKind.Other ? PathKinds.NotAFile(path) : $"cannot be opened ({e.Message})";
            Log.Error($"Log: the log file {path} {why}; log lines go to the console only.");
            return null;
        }
    }

    private static void CloseLog(FileLogSink? log)
    {
        if (log is null)
            return;
        Log.RemoveSink(log);
        log.Dispose();
    }

    /// <summary>
    /// Ends the scene and closes the store (every preference write was committed as it happened) and the web client,
    /// stops the built-in server, then closes the log.
    /// </summary>
    public void Dispose()
    {
        Runtime.Dispose();
        Server?.Dispose();
        Server = null;
        CloseLog(_logFile);
        _logFile = null;
    }
}
