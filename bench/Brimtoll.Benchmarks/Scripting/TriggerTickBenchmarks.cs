using BenchmarkDotNet.Attributes;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// One scheduler tick over 10,000 waiting triggers beside bare loops that read the same 30,000
/// conditions without any scheduling: through the triggers' own condition lists (the baseline), and
/// from one flat array (what reading them would cost if they were not held per trigger). The target:
/// the tick costs at most 1.5 times the bare loop and allocates nothing.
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
    public bool BareReadsThroughTriggerLists()
    {
        bool any = false;
        var waiting = _scene.Manager.TriggersWaiting;
        for (int t = 0; t < waiting.Count; t++)
        {
            var conditions = waiting[t].TriggerConditions;
            for (int n = 0; n < conditions.Count; n++)
                any |= conditions[n]!.IsConditionTrue;
        }
        return any;
    }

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
/// A whole steady-state frame of the same scene with the scheduler ticking on every frame: its pooled
/// wait is taken and returned each frame, so the frame must allocate nothing either.
/// </summary>
[MemoryDiagnoser]
public class TriggerFrameBenchmarks
{
    private WaitingTriggers _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new WaitingTriggers();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void SteadyFrame() => _scene.Runtime.Step(WaitingTriggers.Frame);
}
