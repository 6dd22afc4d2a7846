using BenchmarkDotNet.Attributes;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// One scheduler tick over 10,000 waiting triggers beside bare loops that read the same 30,000
/// conditions without any scheduling: through the triggers' own condition lists (the baseline), and
/// from one flat array (what reading them would cost if they were not held per trigger). The target: the
/// steady tick costs at most 1.5 times the bare loop and allocates nothing. A steady tick starts and ends
/// nothing, so ticks without frames are what the program runs; with looping flows a tick starts routines
/// whose ended slots only a frame's routine pass takes back, so that scene is measured through its frames
/// (<see cref="TriggerFrameBenchmarks"/>, and the interleaved form, which runs a frame before each tick).
/// Separate processes lay the scene out differently; for a ratio that does not move with that, run the
/// interleaved form (<c>interleaved trigger-tick</c>), which alternates the floor, the tick and the whole
/// frame on one scene, in several processes.
/// </summary>
[MemoryDiagnoser]
public class TriggerTickBenchmarks
{
    private WaitingTriggers _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new WaitingTriggers();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Baseline = true)]
    public bool BareReadsThroughTriggerLists() => TriggerTickCases.BareReads(_scene);

    [Benchmark]
    public bool BareReadsFromFlatArray()
    {
        bool any = false;
        var conditions = _scene.Conditions;
        for (int n = 0; n < conditions.Length; n++)
            any |= conditions[n].IsConditionTrue;
        return any;
    }

    [Benchmark]
    public void Tick() => _scene.Manager.Tick();
}

/// <summary>
/// A whole frame of the same scene with the scheduler ticking on every frame: the frame's own work
/// (walks, the routine pass, the tick loop's pooled wait taken and returned) comes on top of the tick.
/// Steady, it allocates nothing either.
/// </summary>
[MemoryDiagnoser]
public class TriggerFrameBenchmarks
{
    private WaitingTriggers _scene = null!;

    [Params(0, 100)]
    public int Firing;

    [GlobalSetup]
    public void Setup() => _scene = new WaitingTriggers(Firing);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void SteadyFrame() => _scene.Runtime.Step(WaitingTriggers.Frame);
}

/// <summary>The interleaved form: floor, tick and frame alternated on one scene, steady and with looping flows.</summary>
internal static class TriggerTickCases
{
    public static bool BareReads(WaitingTriggers scene)
    {
        bool any = false;
        var waiting = scene.Manager.TriggersWaiting;
        for (int t = 0; t < waiting.Count; t++)
        {
            var conditions = waiting[t].TriggerConditions;
            for (int n = 0; n < conditions.Count; n++)
                any |= conditions[n]!.IsConditionTrue;
        }
        return any;
    }

    public static void Run(int rounds)
    {
        foreach (int firing in new[] { 0, 100 })
        {
            using var scene = new WaitingTriggers(firing);
            // Looping flows start and end routines on every tick: a frame before each tick, untimed, takes the
            // ended ones back as the program's frames do.
            Action? betweenFrames = firing == 0 ? null : () => scene.Runtime.Step(WaitingTriggers.Frame);
            new Rounds($"Trigger tick, 10,000 triggers, {firing} looping")
                .Add("bare reads through the trigger lists (floor)", () => BareReads(scene))
                .Add(firing == 0 ? "tick" : "tick (between frames)", scene.Manager.Tick, setup: betweenFrames)
                .Add("frame (ticking)", () => scene.Runtime.Step(WaitingTriggers.Frame))
                .Derive("tick / floor", t => t[1] / t[0])
                .Derive("frame's own overhead / tick: (frame - tick) / tick", t => (t[2] - t[1]) / t[1])
                .Run(rounds);
        }
    }
}
