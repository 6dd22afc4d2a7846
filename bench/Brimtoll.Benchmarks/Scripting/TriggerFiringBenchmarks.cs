using BenchmarkDotNet.Attributes;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// Many triggers firing in one tick: the tick that moves them all from the waiting to the finishing list
/// and starts their finishing routines, and the tick after it, in which the done triggers leave the
/// finishing list. The floor reads the same conditions and starts the same routines without any stage list,
/// so its allocation is the routines' own. Target: linear in the triggers, 10,000 firing in one tick under
/// 4 ms, allocating nothing beyond the floor. Each operation is one tick of its own (the triggers are armed
/// again before each), so an iteration is a single call.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class TriggerFiringBenchmarks
{
    private FiringTriggers _scene = null!;

    [Params(1_000, 10_000, 30_000)]
    public int Triggers;

    [GlobalSetup]
    public void Setup() => _scene = new FiringTriggers(Triggers);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [IterationSetup(Targets = [nameof(BareFire), nameof(FiringTick)])]
    public void Arm() => _scene.Arm();

    [IterationSetup(Target = nameof(DoneTick))]
    public void ArmAndFire()
    {
        _scene.Arm();
        _scene.Manager.Tick();
        _scene.CheckFired();
        GC.Collect();
    }

    [Benchmark(Baseline = true)]
    public void BareFire() => _scene.BareFire();

    [Benchmark]
    public void FiringTick() => _scene.Manager.Tick();

    [Benchmark]
    public void DoneTick() => _scene.Manager.Tick();
}

/// <summary>The interleaved form: floor and the two ticks alternated in one process, per size.</summary>
internal static class TriggerFiringCases
{
    public static void Run(int rounds)
    {
        foreach (int triggers in new[] { 1_000, 10_000, 30_000 })
        {
            using var scene = new FiringTriggers(triggers);
            new Rounds($"Triggers firing in one tick, {triggers:N0}")
                .Add("bare fire (floor)", scene.BareFire, setup: scene.Arm)
                .Add("firing tick", scene.Manager.Tick, setup: scene.Arm)
                .Add("done tick", scene.Manager.Tick, setup: () =>
                {
                    scene.Arm();
                    scene.Manager.Tick();
                    scene.CheckFired();
                    GC.Collect();
                })
                .Run(rounds, secondsPerCase: 0.2);
        }
    }
}
