namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// The interleaved form of <see cref="SetterWatchBenchmarks"/>: the bare loop (the floor), the unwatched rows and the
/// setters alternated in one process, as frames and as one poll round, so the ratios do not move with how a
/// process happens to lay the rows out.
/// </summary>
internal static class SetterWatchCases
{
    public static void Run(int rounds)
    {
        using var unwatched = new WatchedRows(WatchedRows.Watch.None);
        using var bare = new WatchedRows(WatchedRows.Watch.BareLoop);
        using var setters = new WatchedRows(WatchedRows.Watch.Setters);
        new Rounds($"Setter watch, {WatchedRows.Rows:N0} rows, a quarter second of frames")
            .Add("bare loop frames (floor)", bare.QuarterSecond)
            .Add("unwatched frames", unwatched.QuarterSecond)
            .Add("setter frames", setters.QuarterSecond)
            .Derive("setter frames / bare loop frames", t => t[2] / t[0])
            .Run(rounds);
        double now = setters.Runtime.Clock.RealTime;
        new Rounds($"Setter watch, {WatchedRows.Rows:N0} rows, one poll round")
            .Add("bare loop round (floor)", () => WatchedRows.ReadThroughSetters(setters.Setters, setters.Expected))
            .Add("flat array round", () => WatchedRows.ReadFlat(setters.Bindings, setters.Expected))
            .Add("setter poll round", () =>
            {
                now += Helper.DefaultFastUpdateRate;
                setters.Manager!.RunPolls(now);
            })
            .Derive("setter poll round / floor", t => t[2] / t[0])
            .Run(rounds);
    }
}
