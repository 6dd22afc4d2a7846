/*
 * Setup fills a single runtime with tickers and routines that never finish, and each benchmark
 * call steps that same runtime by 1/60 s, so the load stays the same from one frame to the next.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>
/// A steady-state frame: 10,000 routines waiting, each on a wait object of its own, and 1,000 components
/// with every-frame hooks. The target is no allocation per frame.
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
        // Yields the same wait again should the routine ever be resumed, so the iterator never
        // ends and the count of routines holds.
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
        for (int i = 0; i < 100; i++)
        {
            var host = new SceneObject(_runtime, "host" + i, root).AddComponent<Host>();
            // 100 hosts with 100 routines each make the 10,000.
            for (int j = 0; j < 100; j++)
                host.StartRoutine(WaitForever(new NeverDone()));
        }
        // Ten steps before measuring keep first-frame work out of the figures.
        for (int i = 0; i < 10; i++)
            _runtime.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void SteadyFrame() => _runtime.Step(1.0 / 60);
}
