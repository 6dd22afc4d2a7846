namespace Brimtoll.Server.Bench;

public sealed record BackendResults(string Backend, int AnswerBytes, WrkResult Bare, WrkResult GetDeck, WrkResult GetDeckMany, WrkResult Swipe,
    IReadOnlyList<WrkResult> Bares, IReadOnlyList<WrkResult> GetDecks);

/// <summary>
/// One pass against one server process on one back end: a bare endpoint that answers as
/// many bytes as getDeck, getDeck of a 50-card deck (one game written per request) and
/// swipe (one write per request). Each run is timed for CPU: the server process, and for
/// PostgreSQL also the database server's processes.
/// </summary>
public sealed class BenchRun(BenchOptions options, string work, string decks, string lua)
{
    public async Task<BackendResults> RunAsync(string backend, IDictionary<string, string> settings, int? databasePid)
    {
        var folder = Path.Combine(work, backend);
        Directory.CreateDirectory(folder);
        if (options.RequestLog)
            settings = new Dictionary<string, string>(settings) { ["Brimtoll__RequestLog"] = "true" };
        await using var server = await ServerProcess.StartAsync(options.ServerDll, folder, decks, options.Port, settings);
        await using var wal = new WalWatch(Path.Combine(folder, "data", "brimtoll.db"));
        var players = new Players(server.Endpoint);

        // getDeck is measured twice: one player starting a game again and again, which
        // measures the request's own cost beside the bare endpoint; and spread over many
        // players, as real traffic is, where each new game lands on another page of the
        // database (and on PostgreSQL no two requests wait for one player's rows).
        var deckPlayer = (await players.CreateAsync(1, null))[0];
        var answer = await players.PostAsync(("userId", deckPlayer), ("command", "getDeck"), ("deckId", BenchDeck.Id));
        var bytes = System.Text.Encoding.UTF8.GetByteCount(answer);

        // The swipe run needs more games than it can finish: every player gets one fresh game.
        Console.Error.WriteLine($"{backend}: preparing {options.SwipePlayers} players with a game each ...");
        var swipers = await players.CreateAsync(options.SwipePlayers, BenchDeck.Id);
        var playersFile = Path.Combine(folder, "players.txt");
        await File.WriteAllLinesAsync(playersFile, swipers);

        var environment = new Dictionary<string, string>
        {
            ["BENCH_PLAYER"] = deckPlayer,
            ["BENCH_DECK"] = BenchDeck.Id,
            ["BENCH_PLAYERS"] = playersFile,
        };
        var bareUrl = $"{server.BaseUrl}/bench/bare/{bytes}";
        var getDeckScript = Path.Combine(lua, "getdeck-one.lua");
        // A short warm-up so the JIT has compiled both paths before anything is measured.
        await Wrk.RunAsync("warm-up", bareUrl, getDeckScript, options, 2, environment);
        await Wrk.RunAsync("warm-up", server.Endpoint, getDeckScript, options, 2, environment);

        // The machine may be shared: bare and getDeck alternate for several rounds and the
        // medians are compared, so that a burst of outside load does not decide the result.
        var bares = new List<WrkResult>();
        var getDecks = new List<WrkResult>();
        for (var round = 0; round < options.Rounds; round++)
        {
            bares.Add(await MeasureAsync("bare", bareUrl, getDeckScript, options.Seconds));
            getDecks.Add(await MeasureAsync("getDeck", server.Endpoint, getDeckScript, options.Seconds));
        }
        var getDeckMany = await MeasureAsync("getDeck, many players", server.Endpoint, Path.Combine(lua, "getdeck.lua"), options.Seconds);
        // Swipe is measured once and longer: each run uses up games, and it shows the
        // write-ahead log under sustained writes.
        var swipe = await MeasureAsync("swipe", server.Endpoint, Path.Combine(lua, "swipe.lua"), options.SwipeSeconds);
        return new BackendResults(backend, bytes, WrkResult.Median("bare", bares), WrkResult.Median("getDeck, one player", getDecks),
            getDeckMany, swipe, bares, getDecks);

        async Task<WrkResult> MeasureAsync(string name, string url, string script, int seconds)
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
