using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// 10,000 <see cref="GameObjectActiveSetter"/>s whose bindings do not change, watched by the setter scheduler,
/// beside a bare loop that reads the same 10,000 <see cref="Binding.BindingValid"/> answers through the setters
/// at the same rate (every 0.05 s of real time).
/// <para>
/// Frames: a quarter second of 1/64 s frames (four polls of every row and one scheduler tick) of the setter
/// scene, of the bare-loop scene (the baseline) and of the same rows watched by nobody; what the watching adds
/// to a frame is a scene's time less the unwatched one's. Round: one poll period on its own, the scheduler's
/// pass over its 10,000 due polls against one pass of the bare loop (the baseline), and the same answers read
/// from a flat array of the bindings, which is what reading them would cost if no setter held them. Targets: the
/// setter frames allocate nothing, and the watching costs at most 1.5 times the bare loop.
/// </para>
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SetterWatchBenchmarks
{
    private WatchedRows _unwatched = null!;
    private WatchedRows _bare = null!;
    private WatchedRows _setters = null!;
    private double _now;

    [GlobalSetup]
    public void Setup()
    {
        _unwatched = new WatchedRows(WatchedRows.Watch.None);
        _bare = new WatchedRows(WatchedRows.Watch.BareLoop);
        _setters = new WatchedRows(WatchedRows.Watch.Setters);
        _now = _setters.Runtime.Clock.RealTime;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _setters.Dispose();
        _bare.Dispose();
        _unwatched.Dispose();
    }

    [Benchmark, BenchmarkCategory("Frames")]
    public void UnwatchedFrames() => _unwatched.QuarterSecond();

    [Benchmark(Baseline = true), BenchmarkCategory("Frames")]
    public void BareLoopFrames() => _bare.QuarterSecond();

    [Benchmark, BenchmarkCategory("Frames")]
    public void SetterFrames() => _setters.QuarterSecond();

    [Benchmark(Baseline = true), BenchmarkCategory("Round")]
    public int BareLoopRound() => WatchedRows.ReadThroughSetters(_setters.Setters, _setters.Expected);

    [Benchmark, BenchmarkCategory("Round")]
    public int FlatArrayRound() => WatchedRows.ReadFlat(_setters.Bindings, _setters.Expected);

    [Benchmark, BenchmarkCategory("Round")]
    public void SetterPollRound()
    {
        // Every poll falls due once per period: one pass tests all 10,000 and arms them for the next.
        _now += Helper.DefaultFastUpdateRate;
        _setters.Manager!.RunPolls(_now);
    }
}
