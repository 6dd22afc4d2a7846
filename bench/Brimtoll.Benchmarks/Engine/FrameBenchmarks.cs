/*
 * Measures what one runtime frame costs under a steady load, and what the scheduler adds when it
 * resumes a routine. Both benchmark classes build a Runtime in their global setup, fill it with
 * routines that never end and dispose it in cleanup, so the load stays the same from one
 * invocation to the next. FrameBenchmarks steps whole frames, while RoutineResumeBenchmarks calls
 * the scheduler's ResumeAll directly and compares it with a loop over iterators that were never
 * handed to a runtime.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>
/// A steady-state frame: 10,000 routines waiting on wait objects and 1,000 components with
/// every-frame hooks. The target is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;

    private sealed class Ticker : Component
    {
        public long Ticks;
        protected override void OnUpdate() => Ticks++;
    }

    private sealed class Host : Component { }

    private sealed class NeverDone : WaitObject
    {
        public override bool KeepWaiting => true;
    }

    private static IEnumerator WaitForever(WaitObject wait)
    {
        while (true)
            yield return wait;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = new Runtime(seed: 1);
        var root = new SceneObject(_runtime, "root");
        for (int i = 0; i < 1000; i++)
            new SceneObject(_runtime, "ticker" + i, root).AddComponent<Ticker>();
        // One wait object serves all 100 × 100 routines. It holds no state, so sharing it changes
        // nothing for them.
        var wait = new NeverDone();
        for (int i = 0; i < 100; i++)
        {
            var host = new SceneObject(_runtime, "host" + i, root).AddComponent<Host>();
            for (int j = 0; j < 100; j++)
                host.StartRoutine(WaitForever(wait));
        }
        // Ten frames run unmeasured, so first-frame work stays out of the figures.
        for (int i = 0; i < 10; i++)
            _runtime.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void SteadyFrame() => _runtime.Step(1.0 / 60);
}

/// <summary>
/// Cost of resuming one routine through the scheduler beside a bare MoveNext through the interface
/// on the same kind of iterator. Each invocation covers 10,000 routines.
/// </summary>
[MemoryDiagnoser]
public class RoutineResumeBenchmarks
{
    private const int N = 10_000;
    private Runtime _runtime = null!;
    private IEnumerator[] _bare = null!;

    private sealed class Host : Component { }

    private sealed class NeverDone : WaitObject
    {
        public override bool KeepWaiting => true;
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }

    private static IEnumerator WaitForever(WaitObject wait)
    {
        while (true)
            yield return wait;
    }

    /// <summary>
    /// Chooses what the scheduled routines yield: null, or a wait that never completes.
    /// BareMoveNext loops over EveryFrame iterators in both cases.
    /// </summary>
    [Params(false, true)]
    public bool Waiting;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = new Runtime(seed: 1);
        var host = new SceneObject(_runtime, "host").AddComponent<Host>();
        var wait = new NeverDone();
        for (int i = 0; i < N; i++)
            host.StartRoutine(Waiting ? WaitForever(wait) : EveryFrame());
        _bare = new IEnumerator[N];
        for (int i = 0; i < N; i++)
            _bare[i] = EveryFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public bool BareMoveNext()
    {
        // Folding the results into a returned value keeps the JIT from dropping the calls as
        // unused.
        bool any = false;
        var bare = _bare;
        for (int i = 0; i < bare.Length; i++)
            any |= bare[i].MoveNext();
        return any;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public void SchedulerResume() => _runtime.Scheduler.ResumeAll();
}
