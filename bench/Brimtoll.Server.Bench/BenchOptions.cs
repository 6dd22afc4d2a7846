using System.Globalization;

namespace Brimtoll.Server.Bench;

public sealed record BenchOptions(
    string ServerDll,
    string ImagesFrom,
    int Threads,
    int Connections,
    int Seconds,
    int SwipeSeconds,
    int SwipePlayers,
    int Port,
    int Rounds,
    bool Postgres,
    bool RequestLog,
    int WalCapMb,
    string? PostgresConnection,
    bool SkipSqlite,
    string PostgresOptions,
    int NewEvery,
    string? Synchronous,
    bool PostgresOff,
    string PostgresServerOptions,
    IReadOnlyList<string> PostgresAlso)
{
    public const int DefaultSwipeSeconds = 20;

    /// <summary>The swipe rate the default round has games enough for; past it a player's game ends and the run fails.</summary>
    public const int SwipeRateCeiling = 120_000;

    /// <summary>
    /// Players enough that none reaches the end of their 50-card game within the run at up to <see cref="SwipeRateCeiling"/>
    /// swipes a second: a "game over" refusal is not a swipe, and counting them once inflated the rate by half.
    /// </summary>
    public static int SwipePlayersFor(int seconds) => seconds * SwipeRateCeiling / (BenchDeck.Cards - 1);

    public static BenchOptions Parse(string[] args)
    {
        string Get(string name, string fallback)
        {
            var at = Array.IndexOf(args, "--" + name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }

        int Int(string name, int fallback) => int.Parse(Get(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

        bool Flag(string name) => Array.IndexOf(args, "--" + name) >= 0;

        return new BenchOptions(
            Path.GetFullPath(Get("server", "src/Brimtoll.Server/bin/Release/net10.0/Brimtoll.Server.dll")),
            Path.GetFullPath(Get("images", "src/Brimtoll.Server/content/images/house-party")),
            Int("threads", 4),
            Int("connections", 200),
            Int("seconds", 10),
            Int("swipe-seconds", DefaultSwipeSeconds),
            Int("swipe-players", SwipePlayersFor(Int("swipe-seconds", DefaultSwipeSeconds))),
            Int("port", 0),
            Math.Max(1, Int("rounds", 3)),
            Flag("postgres") || args.Contains("--postgres-connection"),
            Flag("request-log"),
            Int("wal-cap-mb", 64),
            args.Contains("--postgres-connection") ? Get("postgres-connection", "") : null,
            Flag("skip-sqlite"),
            Get("postgres-options", ""),
            Math.Max(2, Int("new-every", 3)),
            args.Contains("--synchronous") ? Get("synchronous", "") : null,
            Flag("postgres-off"),
            Get("postgres-server-options", ""),
            args.Select((a, i) => (a, i)).Where(p => p.a == "--postgres-also" && p.i + 1 < args.Length).Select(p => args[p.i + 1]).ToList());
    }
}
