/*
 * Turns the finished measurements of each back end into console output and a single verdict. Print
 * writes the median table, then one line per round, then the goal lines, in which SQLite is held
 * to fixed limits and each PostgreSQL result is set against SQLite's. Runs supplies the five
 * summary results that the table, the refusal count and the WAL check share. Goal prints a verdict
 * and hands it back, and Print folds these into its return value. Nothing is measured here and no
 * state is kept between calls.
 */
namespace Brimtoll.Server.Bench;

/// <summary>Prints the figures as a table and checks them against the goals.</summary>
public static class Report
{
    /// <summary>
    /// Serves both as the exact name of the back end that has goals and as the prefix that selects
    /// variants for comparison. PostgresOff has to keep starting with it, or its lines would drop
    /// out of the comparison.
    /// </summary>
    public const string Postgres = "postgres";
    public const string PostgresOff = "postgres (synchronous_commit=off)";

    /// <summary>
    /// The shares, the swipe floor and the two-process factor are minimums, and the CPU factor is a
    /// maximum; a figure equal to one of these meets it. Only the p99 ceiling is strict: exactly 20
    /// ms is not met.
    /// </summary>
    public const double CeilingShare = 0.85;
    public const double SwipeFloor = 20_000;
    public const double P99CeilingMs = 20;
    public const double PostgresRateShare = 0.75;
    public const double PostgresServerCpuFactor = 1.3;
    public const double TwoProcessFactor = 1.6;

    /// <summary>
    /// Returns true only when every goal that was checked is met. Goals that cannot be checked,
    /// such as the ceiling shares without a measured ceiling, are left out and do not count as
    /// failures. The list must hold at least one back end.
    /// </summary>
    public static bool Print(BenchOptions options, IReadOnlyList<BackendResults> results)
    {
        // Null when SQLite was not among the back ends run; its own goals and the whole PostgreSQL
        // comparison are then skipped.
        var sqlite = results.FirstOrDefault(r => r.Backend == "sqlite");
        var first = results[0];
        Console.WriteLine($"wrk -t{options.Threads} -c{options.Connections} on 127.0.0.1: bare and getDeck {options.Seconds} s, medians of {options.Rounds} alternating rounds; " +
                          $"swipe one run of {options.SwipeSeconds} s over {options.SwipePlayers} players; getDeck answer of {first.AnswerBytes} bytes; one in {2 * options.NewEvery - 1} getDecks a new player's " +
                          $"(after its app_start); {Environment.ProcessorCount} cores; " +
                          $"request log {(options.RequestLog ? "on" : "at its default")}; PostgreSQL at synchronous_commit=on unless its row says off");
        Console.WriteLine();
        Console.WriteLine("| back end | endpoint | requests/s | getDecks/s | p99 | refused | server CPU/request | database CPU/request | total CPU/request | largest WAL | log bytes/request |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var backend in results)
        {
            foreach (var r in Runs(backend))
            {
                // The swipe row is recognised by record equality, which compares the values of the
                // two results, and shows a dash since it has no getDeck rate. The WAL column
                // likewise applies to SQLite alone.
                Console.WriteLine(($"| {backend.Backend} | {r.Name} | {r.RequestsPerSecond:F0} | {(r == backend.Swipe ? "-" : r.GetDecksPerSecond.ToString("F0"))} | {r.P99Ms:F2} ms | {r.Refused} | {r.ServerCpuMs:F3} ms | " +
                                      $"{r.DatabaseCpuMs:F3} ms | {r.CpuMs:F3} ms | {(backend.Backend == "sqlite" ? Mb(r.WalMaxBytes) : "-")} | {r.LogBytesPerRequest:F0} |"));
            }
        }
        Console.WriteLine();
        foreach (var backend in results)
        {
            for (var round = 0; round < backend.Bares.Count; round++)
            {
                // The four lists are read by the same index, so each must have an entry for every
                // round in Bares. Pairing by round compares runs made close together, which the
                // medians in the table cannot show.
                var (bare, getDeck) = (backend.Bares[round], backend.GetDecks[round]);
                var (bareMany, getDeckMany) = (backend.BaresMany[round], backend.GetDecksMany[round]);
                Console.WriteLine(($"{backend.Backend} round {round + 1}: mixed: bare {bare.GetDecksPerSecond:F0} getDecks/s (p99 {bare.P99Ms:F2} ms), " +
                                      $"getDeck {getDeck.GetDecksPerSecond:F0} getDecks/s (p99 {getDeck.P99Ms:F2} ms), {getDeck.GetDecksPerSecond / bare.GetDecksPerSecond:P0}; " +
                                      $"returning: bare {bareMany.RequestsPerSecond:F0} req/s (p99 {bareMany.P99Ms:F2} ms), " +
                                      $"getDeck {getDeckMany.RequestsPerSecond:F0} req/s (p99 {getDeckMany.P99Ms:F2} ms), {getDeckMany.RequestsPerSecond / bareMany.RequestsPerSecond:P0}"));
            }
        }
        Console.WriteLine();

        // A refused request is not an answer of the kind measured (a swipe after the game ended is a "game over"):
        // the figures only count when there is none.
        var refused = results.Sum(b => Runs(b).Sum(r => r.Refused) + b.Scaling.Sum(s => s.Refused));
        // Later goals are joined with &=, which does not short-circuit, so every goal line is
        // printed even after one has failed.
        var ok = Goal($"requests refused in the measured runs = {refused} (goal none; a refused swipe means the round needs more players: --swipe-players)", refused == 0);
        if (sqlite is not null)
        {
            if (sqlite.WriterCeiling is { } ceiling)
            {
                // The ceiling is in games per second, so the mixed run is compared by its getDeck
                // answers alone, without the app_start requests. The test uses the unrounded
                // share: 0.848 prints as 85% and still misses a goal of 0.85.
                var share = sqlite.GetDeck.GetDecksPerSecond / ceiling;
                ok &= Goal($"getDeck (new and returning players) = {share:P0} of the single-writer ceiling, {ceiling:F0} games/s (goal {CeilingShare:P0})", share >= CeilingShare);
                var shareMany = sqlite.GetDeckMany.RequestsPerSecond / ceiling;
                ok &= Goal($"getDeck (returning players) = {shareMany:P0} of the single-writer ceiling (goal {CeilingShare:P0})", shareMany >= CeilingShare);
            }
            Console.WriteLine($"getDeck / bare endpoint (no goal): new and returning {sqlite.GetDeck.GetDecksPerSecond / sqlite.Bare.GetDecksPerSecond:P0}, " +
                              $"returning {sqlite.GetDeckMany.RequestsPerSecond / sqlite.BareMany.RequestsPerSecond:P0}");
            ok &= Goal($"swipe = {sqlite.Swipe.RequestsPerSecond:F0} req/s on SQLite (goal {SwipeFloor:F0})", sqlite.Swipe.RequestsPerSecond >= SwipeFloor);
            var p99 = Math.Max(sqlite.GetDeck.P99Ms, sqlite.Swipe.P99Ms);
            ok &= Goal($"p99 of getDeck (new and returning) and swipe = {p99:F2} ms at {options.Connections} connections (goal under {P99CeilingMs} ms)", p99 < P99CeilingMs);
            // The overall figure also covers the time between runs, which the per-run maximums
            // leave out.
            var wal = Math.Max(sqlite.WalOverallBytes, Runs(sqlite).Max(r => r.WalMaxBytes));
            // The long factor keeps the multiplication out of int range trouble: a cap of 2048 MB
            // is 2,147,483,648 bytes, one more than an int holds.
            ok &= Goal($"largest WAL throughout the run (the players' preparation included) = {Mb(wal)}, {Mb(sqlite.WalAfterBytes)} after the swipe run " +
                       $"(goal under the cap, {options.WalCapMb} MB)", wal < options.WalCapMb * 1024L * 1024);
        }
        // The prefix match takes in the synchronous_commit=off run and any other back end whose
        // name starts the same way.
        foreach (var postgres in results.Where(r => r.Backend.StartsWith(Postgres, StringComparison.Ordinal)))
        {
            // Without SQLite there is no base for the ratios, so the loop ends here and the
            // two-process lines are not printed either.
            if (sqlite is null)
                break;
            // Goals hold for PostgreSQL's default; the run at synchronous_commit=off and the variants are shown beside it for comparison.
            var goals = postgres.Backend == Postgres;
            foreach (var (name, lite, pg) in new[]
                     {
                         ("getDeck, new and returning", sqlite.GetDeck, postgres.GetDeck), ("getDeck, returning players", sqlite.GetDeckMany, postgres.GetDeckMany),
                         ("swipe", sqlite.Swipe, postgres.Swipe),
                     })
            {
                // Above 1 PostgreSQL is faster; for CPU below, above 1 it is costlier. With 16,000
                // against 20,000 per second and 0.12 ms against 0.10 ms, the ratios are 0.80 and
                // 1.20, and both limits are met.
                var rate = pg.GetDecksPerSecond / lite.GetDecksPerSecond;
                var serverCpu = pg.ServerCpuMs / lite.ServerCpuMs;
                // SQLite's database work is done inside the server process, so the whole cost on PostgreSQL is its
                // server and database processes together; the goal is on the server process's own share.
                var text = $"{postgres.Backend} {name}: {rate:F2} x SQLite's rate (goal at least {PostgresRateShare}), server process CPU/request {serverCpu:F2} x SQLite's " +
                           $"(goal at most {PostgresServerCpuFactor}); server and database processes {pg.CpuMs / lite.CpuMs:F2} x";
                if (goals)
                    ok &= Goal(text, rate >= PostgresRateShare && serverCpu <= PostgresServerCpuFactor);
                else
                    Console.WriteLine(text + " (no goal)");
            }
            foreach (var s in postgres.Scaling)
            {
                var text = $"{postgres.Backend} {s.Name}, two server processes on one database: {s.TwoRate:F0} req/s against one's {s.OneRate:F0}, {s.Factor:F2} x " +
                           $"(goal at least {TwoProcessFactor}), the database using {s.DatabaseCoresOne:F1} and {s.DatabaseCoresTwo:F1} of {Environment.ProcessorCount} cores";
                // The factor is the rate of two processes over that of one: 30,000 against 20,000
                // gives 1.5, short of 1.6.
                if (goals)
                    ok &= Goal(text, s.Factor >= TwoProcessFactor);
                else
                    Console.WriteLine(text + " (no goal)");
            }
        }
        return ok;
    }

    /// <summary>
    /// The order here is the order of the table's rows. A result added here also enters the refusal
    /// count and the largest-WAL check.
    /// </summary>
    private static WrkResult[] Runs(BackendResults backend) => [backend.Bare, backend.GetDeck, backend.BareMany, backend.GetDeckMany, backend.Swipe];

    /// <summary>
    /// Returns the verdict unchanged, so that a caller can print and accumulate it in one
    /// expression.
    /// </summary>
    private static bool Goal(string text, bool met)
    {
        Console.WriteLine($"{text}: {(met ? "met" : "NOT MET")}");
        return met;
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024):F1} MB";
}
