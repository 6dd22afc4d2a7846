namespace Brimtoll.Server.Bench;

/// <summary>One scenario against one server process, then against two on the same database at once.</summary>
public sealed record ProcessScaling(string Name, double OneRate, double TwoRate, double DatabaseCoresOne, double DatabaseCoresTwo, long Refused)
{
    public double Factor => TwoRate / OneRate;
}

/// <summary>
/// Whether PostgreSQL lets a second server process add throughput: the same requests go to one
/// process, then split between two on the same database, each process loaded by a wrk of its own as
/// the one was alone (its players taken apart, so no two connections play the same game). The
/// database's cores in use show whether it had cores to spare.
/// </summary>
public static class TwoProcesses
{
    public static async Task<IReadOnlyList<ProcessScaling>> MeasureAsync(BenchOptions options, ServerProcess first, ServerProcess second, int databasePid,
        string lua, string playersFile, IDictionary<string, string> environment)
    {
        var players = await File.ReadAllLinesAsync(playersFile);
        var halves = new[] { playersFile + ".1", playersFile + ".2" };
        await File.WriteAllLinesAsync(halves[0], players.Where((_, i) => i % 2 == 0));
        await File.WriteAllLinesAsync(halves[1], players.Where((_, i) => i % 2 == 1));
        var results = new List<ProcessScaling>();
        foreach (var (name, script) in new[] { ("getDeck, returning players", "getdeck.lua"), ("swipe", "swipe.lua") })
        {
            var path = Path.Combine(lua, script);
            var (one, coresOne) = await TimedAsync(() => Task.WhenAll(Wrk.RunAsync(name, first.Endpoint, path, options, options.Seconds, environment)));
            var (two, coresTwo) = await TimedAsync(() => Task.WhenAll(
                Wrk.RunAsync(name, first.Endpoint, path, options, options.Seconds, With(environment, halves[0])),
                Wrk.RunAsync(name, second.Endpoint, path, options, options.Seconds, With(environment, halves[1]))));
            results.Add(new ProcessScaling(name, one.Sum(r => r.RequestsPerSecond), two.Sum(r => r.RequestsPerSecond), coresOne, coresTwo,
                one.Concat(two).Sum(r => r.Refused)));
        }
        return results;

        async Task<(WrkResult[] Runs, double DatabaseCores)> TimedAsync(Func<Task<WrkResult[]>> run)
        {
            var cpu = ProcessCpu.TreeMs(databasePid);
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var runs = await run();
            return (runs, (ProcessCpu.TreeMs(databasePid) - cpu) / wall.Elapsed.TotalMilliseconds);
        }
    }

    private static Dictionary<string, string> With(IDictionary<string, string> environment, string playersFile) =>
        new(environment) { ["BENCH_PLAYERS"] = playersFile };
}
