using System.Globalization;
using Brimtoll.Server.Bench;

// Measures, in one run against one server process: a bare endpoint that answers as many
// bytes as getDeck, getDeck of a 50-card deck (one game written per request), and swipe
// (one write per request) on SQLite. Every request goes to 127.0.0.1.
var options = BenchOptions.Parse(args);
var work = Path.Combine(Path.GetTempPath(), "brimtoll-bench-" + Guid.NewGuid().ToString("N")[..8]);
var decks = Path.Combine(work, "decks");
BenchDeck.Write(decks, options.ImagesFrom);
var lua = Path.Combine(AppContext.BaseDirectory, "lua");

try
{
    await using var server = await ServerProcess.StartAsync(options.ServerDll, Path.Combine(work, "data"), decks, options.Port);
    var players = new Players(server.Endpoint);

    // The getDeck run restarts the same player's game again and again.
    var deckPlayer = (await players.CreateAsync(1, null))[0];
    var answer = await players.PostAsync(("userId", deckPlayer), ("command", "getDeck"), ("deckId", BenchDeck.Id));
    var bytes = System.Text.Encoding.UTF8.GetByteCount(answer);

    // The swipe run needs more games than it can finish: every player gets one fresh game.
    Console.Error.WriteLine($"preparing {options.SwipePlayers} players with a game each ...");
    var swipers = await players.CreateAsync(options.SwipePlayers, BenchDeck.Id);
    var playersFile = Path.Combine(work, "players.txt");
    await File.WriteAllLinesAsync(playersFile, swipers);

    var environment = new Dictionary<string, string>
    {
        ["BENCH_PLAYER"] = deckPlayer,
        ["BENCH_DECK"] = BenchDeck.Id,
        ["BENCH_PLAYERS"] = playersFile,
    };
    var getDeckScript = Path.Combine(lua, "getdeck.lua");
    // A short warm-up so the JIT has compiled both paths before anything is measured.
    await Wrk.RunAsync("warm-up", $"{server.BaseUrl}/bench/bare/{bytes}", getDeckScript, options with { Seconds = 2 }, environment);
    await Wrk.RunAsync("warm-up", server.Endpoint, getDeckScript, options with { Seconds = 2 }, environment);

    // The machine may be shared: bare and getDeck alternate for several rounds and the
    // medians are compared, so that a burst of outside load does not decide the result.
    var bares = new List<WrkResult>();
    var getDecks = new List<WrkResult>();
    for (var round = 0; round < options.Rounds; round++)
    {
        bares.Add(await Wrk.RunAsync("bare", $"{server.BaseUrl}/bench/bare/{bytes}", getDeckScript, options, environment));
        getDecks.Add(await Wrk.RunAsync("getDeck", server.Endpoint, getDeckScript, options, environment));
    }
    // Swipe is measured once: each run uses up games, and its goal is a floor, not a ratio.
    var swipe = await Wrk.RunAsync("swipe", server.Endpoint, Path.Combine(lua, "swipe.lua"), options, environment);
    var bare = WrkResult.Median("bare", bares);
    var getDeck = WrkResult.Median("getDeck", getDecks);

    Console.WriteLine($"wrk -t{options.Threads} -c{options.Connections} -d{options.Seconds}s on 127.0.0.1, SQLite, answer of {bytes} bytes, {Environment.ProcessorCount} cores");
    Console.WriteLine($"bare and getDeck: medians of {options.Rounds} alternating rounds; swipe: one run");
    Console.WriteLine();
    Console.WriteLine("| endpoint | requests/s | p99 | refused |");
    Console.WriteLine("|---|---:|---:|---:|");
    foreach (var result in new[] { bare, getDeck, swipe })
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {result.Name} | {result.RequestsPerSecond:F0} | {result.P99Ms:F2} ms | {result.Refused} |"));
    Console.WriteLine();
    if (options.Rounds > 1)
    {
        for (var round = 0; round < options.Rounds; round++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round + 1}: bare {bares[round].RequestsPerSecond:F0} (p99 {bares[round].P99Ms:F2} ms), getDeck {getDecks[round].RequestsPerSecond:F0} (p99 {getDecks[round].P99Ms:F2} ms), {getDecks[round].RequestsPerSecond / bares[round].RequestsPerSecond:P0}"));
        }
        Console.WriteLine();
    }

    var ratio = getDeck.RequestsPerSecond / bare.RequestsPerSecond;
    var getDeckOk = ratio >= 0.70 && getDeck.Refused == 0;
    var swipeOk = swipe.RequestsPerSecond >= 10_000 && swipe.Refused == 0;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"getDeck / bare = {ratio:P0} (goal 70 %): {(getDeckOk ? "met" : "NOT MET")}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"swipe = {swipe.RequestsPerSecond:F0} req/s (goal 10000): {(swipeOk ? "met" : "NOT MET")}"));
    return getDeckOk && swipeOk ? 0 : 1;
}
finally
{
    try
    {
        Directory.Delete(work, recursive: true);
    }
    catch (IOException)
    {
    }
}
