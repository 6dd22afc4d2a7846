namespace Brimtoll.Server.Bench;

/// <summary>Prints the figures as a table and checks them against the goals.</summary>
public static class Report
{
    public const double GetDeckShare = 0.70;
    public const double SwipeFloor = 20_000;
    public const double P99CeilingMs = 20;
    public const double PostgresCpuFactor = 1.5;

    public static bool Print(BenchOptions options, IReadOnlyList<BackendResults> results)
    {
        var sqlite = results.FirstOrDefault(r => r.Backend == "sqlite");
        var postgres = results.FirstOrDefault(r => r.Backend == "postgres");
        var first = results[0];
        Console.WriteLine($"wrk -t{options.Threads} -c{options.Connections} on 127.0.0.1: bare and getDeck {options.Seconds} s, medians of {options.Rounds} alternating rounds; " +
                          $"swipe one run of {options.SwipeSeconds} s; getDeck answer of {first.AnswerBytes} bytes; one in {2 * options.NewEvery - 1} getDecks a new player's " +
                          $"(after its app_start); {Environment.ProcessorCount} cores; " +
                          $"request log {(options.RequestLog ? "on" : "at its default")}");
        Console.WriteLine();
        Console.WriteLine("| back end | endpoint | requests/s | getDecks/s | p99 | refused | server CPU/request | database CPU/request | total CPU/request | largest WAL | log bytes/request |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var backend in results)
        {
            foreach (var r in new[] { backend.Bare, backend.GetDeck, backend.BareMany, backend.GetDeckMany, backend.Swipe })
            {
                Console.WriteLine(($"| {backend.Backend} | {r.Name} | {r.RequestsPerSecond:F0} | {(r == backend.Swipe ? "-" : r.GetDecksPerSecond.ToString("F0"))} | {r.P99Ms:F2} ms | {r.Refused} | {r.ServerCpuMs:F3} ms | " +
                                      $"{r.DatabaseCpuMs:F3} ms | {r.CpuMs:F3} ms | {(backend.Backend == "sqlite" ? Mb(r.WalMaxBytes) : "-")} | {r.LogBytesPerRequest:F0} |"));
            }
        }
        Console.WriteLine();
        foreach (var backend in results)
        {
            for (var round = 0; round < backend.Bares.Count; round++)
            {
                var (bare, getDeck) = (backend.Bares[round], backend.GetDecks[round]);
                var (bareMany, getDeckMany) = (backend.BaresMany[round], backend.GetDecksMany[round]);
                Console.WriteLine(($"{backend.Backend} round {round + 1}: mixed: bare {bare.GetDecksPerSecond:F0} getDecks/s (p99 {bare.P99Ms:F2} ms), " +
                                      $"getDeck {getDeck.GetDecksPerSecond:F0} getDecks/s (p99 {getDeck.P99Ms:F2} ms), {getDeck.GetDecksPerSecond / bare.GetDecksPerSecond:P0}; " +
                                      $"returning: bare {bareMany.RequestsPerSecond:F0} req/s (p99 {bareMany.P99Ms:F2} ms), " +
                                      $"getDeck {getDeckMany.RequestsPerSecond:F0} req/s (p99 {getDeckMany.P99Ms:F2} ms), {getDeckMany.RequestsPerSecond / bareMany.RequestsPerSecond:P0}"));
            }
        }
        Console.WriteLine();

        var ok = true;
        if (sqlite is not null)
        {
            var share = sqlite.GetDeck.GetDecksPerSecond / sqlite.Bare.GetDecksPerSecond;
            ok &= Goal($"getDeck (new and returning players) / bare = {share:P0} (goal {GetDeckShare:P0})", share >= GetDeckShare && sqlite.GetDeck.Refused == 0);
            var shareMany = sqlite.GetDeckMany.RequestsPerSecond / sqlite.BareMany.RequestsPerSecond;
            ok &= Goal($"getDeck (returning players) / bare = {shareMany:P0} (goal {GetDeckShare:P0})", shareMany >= GetDeckShare && sqlite.GetDeckMany.Refused == 0);
            ok &= Goal($"swipe = {sqlite.Swipe.RequestsPerSecond:F0} req/s on SQLite (goal {SwipeFloor:F0})", sqlite.Swipe.RequestsPerSecond >= SwipeFloor && sqlite.Swipe.Refused == 0);
            var p99 = Math.Max(sqlite.GetDeck.P99Ms, sqlite.Swipe.P99Ms);
            ok &= Goal($"p99 of getDeck (new and returning) and swipe = {p99:F2} ms at {options.Connections} connections (goal under {P99CeilingMs} ms)", p99 < P99CeilingMs);
            var wal = Math.Max(sqlite.WalOverallBytes, new[] { sqlite.Bare, sqlite.GetDeck, sqlite.BareMany, sqlite.GetDeckMany, sqlite.Swipe }.Max(r => r.WalMaxBytes));
            ok &= Goal($"largest WAL throughout the run (the players' preparation included) = {Mb(wal)}, {Mb(sqlite.WalAfterBytes)} after the swipe run " +
                       $"(goal under the cap, {options.WalCapMb} MB)", wal < options.WalCapMb * 1024L * 1024);
        }
        if (sqlite is not null && postgres is not null)
        {
            foreach (var (name, lite, pg) in new[]
                     {
                         ("getDeck, new and returning", sqlite.GetDeck, postgres.GetDeck), ("getDeck, returning players", sqlite.GetDeckMany, postgres.GetDeckMany),
                         ("swipe", sqlite.Swipe, postgres.Swipe),
                     })
            {
                // SQLite's database work is done inside the server process, so the fair figure is
                // PostgreSQL's server and database processes together; the server's own share is shown beside it.
                var factor = pg.CpuMs / lite.CpuMs;
                ok &= Goal($"{name}: CPU/request on PostgreSQL (server and database processes) = {factor:F2} x SQLite's (goal at most {PostgresCpuFactor} x); " +
                           $"the server process's alone {pg.ServerCpuMs / lite.ServerCpuMs:F2} x", factor <= PostgresCpuFactor && pg.Refused == 0);
            }
        }
        return ok;
    }

    private static bool Goal(string text, bool met)
    {
        Console.WriteLine($"{text}: {(met ? "met" : "NOT MET")}");
        return met;
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024):F1} MB";
}
