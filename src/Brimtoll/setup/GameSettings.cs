namespace Brimtoll;

/// <summary>
/// Every deployment setting's name (each declared, with its shipped value, in <c>content/settings.ini</c>), and the
/// names the game is known by on disk and in the environment. <see cref="GameSetup"/> reads them at start-up.
/// </summary>
public static class GameSettings
{
    /// <summary>Folder name under the user's settings and data folders.</summary>
    public const string AppName = "brimtoll";

    /// <summary>Prefix of the environment variables that override settings: <c>BRIMTOLL_STORE_KEY</c> for <c>store.key</c>.</summary>
    public const string EnvironmentPrefix = "BRIMTOLL_";

    /// <summary>Variables with the prefix that are not settings: the server's extra settings file, the window tests' display.</summary>
    public static readonly IReadOnlyCollection<string> OtherEnvironmentVariables = ["BRIMTOLL_SETTINGS_FILE", "BRIMTOLL_TEST_DISPLAY"];

    /// <summary>Name of the default file in the content folder and of the user's file in the settings folder.</summary>
    public const string FileName = "settings.ini";

    /// <summary>Name of the preference store's file in the user's data folder.</summary>
    public const string StoreFileName = "preferences.db";

    /// <summary>The preference store's key: 32 ASCII characters. A secret: never logged, never in a message.</summary>
    public const string StoreKey = "store.key";

    /// <summary>The most preference entries one server answer may write; a larger answer is refused whole.</summary>
    public const string StoreMaxAnswerEntries = "store.max-answer-entries";

    /// <summary>Scheme, host and port of the game server, such as <c>http://127.0.0.1:5311</c>.</summary>
    public const string ServerOrigin = "server.origin";

    /// <summary>Whether the program starts the reference server itself when <see cref="ServerOrigin"/> names a loopback host.</summary>
    public const string ServerBuiltIn = "server.builtin";

    /// <summary>Hosts reached over plain http besides loopback ones, separated by commas or spaces; empty by default.</summary>
    public const string WebHttpHosts = "web.http-hosts";

    /// <summary>The maker's web site, probed before each connection check; empty: the game server's own origin.</summary>
    public const string WebSite = "web.site";

    /// <summary>Seconds a request's answer may take to begin (its headers) once the request is sent.</summary>
    public const string WebFirstByteTimeout = "web.first-byte-timeout";

    /// <summary>Seconds one request may take once sent, its answer's body included.</summary>
    public const string WebTimeout = "web.timeout";

    /// <summary>Largest card image download, in bytes; a larger answer is refused while it downloads.</summary>
    public const string ImagesMaxBytes = "images.max-bytes";

    // The desktop program's own settings: window and text.
    public const string WindowWidth = "window.width";
    public const string WindowHeight = "window.height";
    public const string WindowFps = "window.fps";
    public const string WindowVSync = "window.vsync";
    public const string WindowHighDpi = "window.highdpi";
    public const string WindowAntiAliasing = "window.antialiasing";

    /// <summary>Start in borderless full screen (F11 or Alt+Enter toggles it while the game runs).</summary>
    public const string WindowFullScreen = "window.fullscreen";
    public const string TextFont = "text.font";
    public const string TextFontBold = "text.font-bold";

    /// <summary>Whether the log file keeps the stack traces of faults (the console always shows them).</summary>
    public const string LogTraces = "log.traces";

    /// <summary>Reduced motion: <c>auto</c> (the desktop's preference), <c>true</c> or <c>false</c>.</summary>
    public const string MotionReduce = "motion.reduce";

    /// <summary>No sound.</summary>
    public const string AudioMute = "audio.mute";

    /// <summary>The host the address report pings; empty: the game server's own host.</summary>
    public const string NetPingHost = "net.ping-host";

    /// <summary>The application's identifier on its platform (store links, the review prompt's fallback).</summary>
    public const string AppId = "app.id";

    /// <summary>The application's identifier at the advertising service.</summary>
    public const string AdvertsId = "adverts.id";

    /// <summary>The scene file of the house advert, a content path.</summary>
    public const string AdvertsScene = "adverts.scene";

    /// <summary>Whether the desktop's review stand-in grants review requests (false: every request fails).</summary>
    public const string ReviewEnabled = "review.enabled";

    /// <summary>The web page store links (market: addresses) open on the desktop; empty: the maker's web site.</summary>
    public const string LinksStorePage = "links.store-page";
}
