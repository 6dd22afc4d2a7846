namespace Brimtoll.Server.Hosting;

/// <summary>
/// Settings of the "Brimtoll" section, read from appsettings.json, an optional
/// settings file, BRIMTOLL_-prefixed environment variables and the command line.
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "Brimtoll";

    /// <summary>
    /// Addresses Kestrel listens on, separated by ';'. Empty: ASP.NET Core's own ways (--urls,
    /// ASPNETCORE_URLS, HTTP_PORTS, Kestrel:Endpoints), else http://127.0.0.1:5311 (<see cref="ListenAddresses"/>).
    /// </summary>
    public string Urls { get; set; } = "";

    /// <summary>Base address clients reach this server under; empty means the first listen address.</summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>Endpoint named by "getServerUrl"; empty means this server's own request endpoint.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>Folder of the SQLite file; relative paths start at the working directory.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>Deck folder imported at start-up; null means the decks shipped with the server, empty means none.</summary>
    public string? DecksFolder { get; set; }

    public long MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>How often a process looks for decks that another process imported.</summary>
    public int DeckRefreshSeconds { get; set; } = 30;

    /// <summary>Largest number of writes that SQLite commits in one transaction.</summary>
    public int WriteBatchSize { get; set; } = 512;

    /// <summary>
    /// PostgreSQL connections that each commit the queued one-statement writes (game starts, swipes, app
    /// starts) in one transaction, so that many requests share one wait for the disk; 0 (the default: measured, the
    /// lanes halved the database's CPU per request but cost the server process more and did not raise its rate)
    /// commits each on its own.
    /// </summary>
    public int PostgresWriteLanes { get; set; }

    /// <summary>Largest number of writes a PostgreSQL write lane commits in one transaction.</summary>
    public int PostgresWriteBatchSize { get; set; } = 64;

    /// <summary>Largest size of SQLite's write-ahead log; it is emptied whenever the writer rests a moment.</summary>
    public int SqliteWalCapMegabytes { get; set; } = 64;

    /// <summary>Turns on /bench/bare/{bytes}, the reference endpoint of the benchmark.</summary>
    public bool BenchEndpoints { get; set; }

    public int ShutdownSeconds { get; set; } = 15;

    /// <summary>One log line per request; off by default, the counters at /metrics are always kept.</summary>
    public bool RequestLog { get; set; }

    /// <summary>The console log: "text", "json", or "auto" (text on a terminal, else JSON; <see cref="ConsoleLogFormat"/>).</summary>
    public string LogFormat { get; set; } = ConsoleLogFormat.Auto;

    /// <summary>
    /// SQLite's synchronous mode of the writer: NORMAL (a commit does not wait for the disk: a killed
    /// process loses nothing acknowledged, a power loss may lose the last commits) or FULL (every
    /// commit waits for the disk: nothing acknowledged is lost, at a cost in writes per second).
    /// </summary>
    public string SqliteSynchronous { get; set; } = "NORMAL";

    /// <summary>How often a summary of the requests served is logged; 0 turns it off.</summary>
    public int StatsLogSeconds { get; set; } = 60;
}
