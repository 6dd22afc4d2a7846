namespace Brimtoll.Server.Bench;

public sealed record BackendResults(string Backend, int AnswerBytes, WrkResult Bare, WrkResult GetDeck, WrkResult BareMany, WrkResult GetDeckMany, WrkResult Swipe,
    IReadOnlyList<WrkResult> Bares, IReadOnlyList<WrkResult> GetDecks, IReadOnlyList<WrkResult> BaresMany, IReadOnlyList<WrkResult> GetDecksMany,
    long WalOverallBytes, long WalAfterBytes, double? WriterCeiling, IReadOnlyList<ProcessScaling> Scaling);

/// <summary>
/// One pass against one server process on one back end: getDeck of a 50-card deck (one
/// game written per request) from new and returning players beside a bare endpoint that
/// gets the same requests and answers as many bytes, getDeck of returning players alone,
/// and swipe (one write per request). Each run is timed for CPU: the server process, and for
/// PostgreSQL also the database server's processes.
/// </summary>
public sealed class BenchRun(BenchOptions options, string work, string decks, string lua)
{
    public async Task<BackendResults> RunAsync(string backend, IDictionary<string, string> settings, int? databasePid)
    {
        // A variant's label holds its settings; its folder is named by the letters and digits of it.
        var folder = Path.Combine(work, new string(backend.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()));
        Directory.CreateDirectory(folder);
        settings = new Dictionary<string, string>(settings)
        {
            ["Brimtoll__SqliteWalCapMegabytes"] = options.WalCapMb.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (options.RequestLog)
            settings["Brimtoll__RequestLog"] = "true";
        if (options.Synchronous is { } synchronous)
            settings["Brimtoll__SqliteSynchronous"] = synchronous;
        await using var server = await ServerProcess.StartAsync(options.ServerDll, folder, decks, options.Port, settings);
        await using var wal = new WalWatch(Path.Combine(folder, "data", "brimtoll.db"));
        var players = new Players(server.Endpoint);

        // getDeck is measured as real traffic sends it: returning players (each with earlier
        // games) and among them new players, who take an identifier from app_start first
        // (getdeck-mixed.lua); the bare endpoint gets the same bodies and answers as many bytes.
        // It is also measured spread over the returning players alone, for PostgreSQL beside SQLite.
        var samplePlayer = (await players.CreateAsync(1, null))[0];
        var deckAnswer = await players.PostAsync(("userId", samplePlayer), ("command", "getDeck"), ("deckId", BenchDeck.Id));
        var bytes = System.Text.Encoding.UTF8.GetByteCount(deckAnswer);
        var startBytes = System.Text.Encoding.UTF8.GetByteCount(await players.PostAsync(("userId", "none"), ("command", "app_start")));

        // The swipe run needs more games than it can finish: every player gets one fresh game.
        Console.Error.WriteLine($"{backend}: preparing {options.SwipePlayers} players with a game each ...");
        var swipers = await players.CreateAsync(options.SwipePlayers, BenchDeck.Id);
        var playersFile = Path.Combine(folder, "players.txt");
        await File.WriteAllLinesAsync(playersFile, swipers);

        var environment = new Dictionary<string, string>
        {
            ["BENCH_DECK"] = BenchDeck.Id,
            ["BENCH_PLAYERS"] = playersFile,
            ["BENCH_NEW_EVERY"] = options.NewEvery.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        var bareEnvironment = new Dictionary<string, string>(environment)
        {
            ["BENCH_BARE_APPSTART"] = startBytes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["BENCH_BARE_GETDECK"] = bytes.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        var mixedScript = Path.Combine(lua, "getdeck-mixed.lua");
        var returningScript = Path.Combine(lua, "getdeck.lua");
        var bareDeckUrl = $"{server.BaseUrl}/bench/bare/{bytes}";
        // A short warm-up so the JIT has compiled both paths before anything is measured.
        await Wrk.RunAsync("warm-up", server.BaseUrl, mixedScript, options, 2, bareEnvironment);
        await Wrk.RunAsync("warm-up", server.Endpoint, mixedScript, options, 2, environment);

        // The machine may be shared: bare and getDeck alternate for several rounds and the
        // medians are compared, so that a burst of outside load does not decide the result.
        // Returning players alone take their turn in the same rounds, beside the bare endpoint
        // sent the same getDeck bodies and answering as many bytes.
        var bares = new List<WrkResult>();
        var getDecks = new List<WrkResult>();
        var baresMany = new List<WrkResult>();
        var getDecksMany = new List<WrkResult>();
        for (var round = 0; round < options.Rounds; round++)
        {
            bares.Add(await MeasureAsync("bare", server.BaseUrl, mixedScript, options.Seconds, bareEnvironment));
            getDecks.Add(await MeasureAsync("getDeck", server.Endpoint, mixedScript, options.Seconds, environment));
            baresMany.Add(await MeasureAsync("bare", bareDeckUrl, returningScript, options.Seconds, environment));
            getDecksMany.Add(await MeasureAsync("getDeck, returning players", server.Endpoint, returningScript, options.Seconds, environment));
        }
        // Swipe is measured once and longer: each run uses up games, and it shows the
        // write-ahead log under sustained writes.
        var swipe = await MeasureAsync("swipe", server.Endpoint, Path.Combine(lua, "swipe.lua"), options.SwipeSeconds, environment);
        var walAfter = wal.Current;
        // PostgreSQL serves several processes: the same requests to one, then split over two on the same database.
        IReadOnlyList<ProcessScaling> scaling = [];
        if (databasePid is { } postmaster)
        {
            var secondFolder = folder + "-second";
            Directory.CreateDirectory(secondFolder);
            await using var second = await ServerProcess.StartAsync(options.ServerDll, secondFolder, decks, 0, settings);
            await Wrk.RunAsync("warm-up", second.Endpoint, returningScript, options, 2, environment);
            scaling = await TwoProcesses.MeasureAsync(options, server, second, postmaster, lua, playersFile, environment);
        }
        // SQLite's ceiling is measured on a copy, the server idle beside it, after its runs so it takes no CPU from them.
        double? ceiling = databasePid is null && !settings.ContainsKey("ConnectionStrings__Postgres")
            ? WriterCeiling.Measure(Path.Combine(folder, "data", "brimtoll.db"), Path.Combine(folder, "ceiling.db"), options.Connections, TimeSpan.FromSeconds(3))
            : null;
        return new BackendResults(backend, bytes, WrkResult.Median("bare (same mix)", bares), WrkResult.Median("getDeck, new and returning", getDecks),
            WrkResult.Median("bare (getDeck bodies)", baresMany), WrkResult.Median("getDeck, returning players", getDecksMany), swipe,
            bares, getDecks, baresMany, getDecksMany, wal.Overall, walAfter, ceiling, scaling);

        async Task<WrkResult> MeasureAsync(string name, string url, string script, int seconds, IDictionary<string, string> environment)
        {
            var serverCpu = ProcessCpu.Ms(server.Pid);
            var databaseCpu = databasePid is { } pid ? ProcessCpu.TreeMs(pid) : 0;
            var logBytes = server.LogBytes;
            wal.Reset();
            var result = await Wrk.RunAsync(name, url, script, options, seconds, environment);
            var requests = Math.Max(1, result.Requests);
            return result with
            {
                ServerCpuMs = (ProcessCpu.Ms(server.Pid) - serverCpu) / requests,
                DatabaseCpuMs = databasePid is { } p ? (ProcessCpu.TreeMs(p) - databaseCpu) / requests : 0,
                WalMaxBytes = wal.Max,
                LogBytesPerRequest = (double)(server.LogBytes - logBytes) / requests,
            };
        }
    }
}
