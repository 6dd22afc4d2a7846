using BenchmarkDotNet.Attributes;
using Engine;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// 1,000 actions held by a WaitForCondition gate on a false condition, each polling every 0.25 s of real
/// time with a pooled wait. One operation is a quarter second of 1/64 s frames, so every gate takes a wait
/// from the pool and gives it back once. Far more waits are in flight than the pool starts with, so this
/// also shows that a pool that has grown to its load allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class GatePollBenchmarks
{
    private const int Gates = 1000;
    private const double Frame = 1.0 / 64;
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = new Runtime(seed: 1);
        var root = new SceneObject(_runtime, "gates");
        var closed = root.AddComponent<ConditionBase>();
        for (int n = 0; n < Gates; n++)
        {
            var action = new SceneObject(_runtime, "gate" + n, root).AddComponent<ActionBase>();
            action.conditionType = ConditionTypes.WaitForCondition;
            action.ActionCondition = closed;
            action.InvokeStartAction();
        }
        for (int n = 0; n < 64; n++)
            _runtime.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void QuarterSecondOfPolling()
    {
        for (int n = 0; n < 16; n++)
            _runtime.Step(Frame);
    }
}
