using BenchmarkDotNet.Attributes;
using Brimtoll.Desktop.Overlay;
using Engine;

namespace Brimtoll.Benchmarks.Authoring;

/// <summary>
/// A frame of a scene of 1,000 waiting triggers (a comparison and a plain condition each, the scheduler ticking
/// every frame) without the trigger monitor, with it hidden, and shown: its input filter, then its model's refresh over the
/// scheduler's lists with the lines that fit made into text (what the panel draws). The target: shown within 2 ms of
/// hidden; hidden allocates nothing. The panel's drawing of its lines (at most <see cref="TriggerMonitor.MaxLines"/>
/// labels) is the window's and is not in this headless figure: <see cref="MonitorWindowBenchmarks"/> has it.
/// </summary>
[MemoryDiagnoser]
public class MonitorBenchmarks
{
    public const int Triggers = 1000;
    private Runtime _runtime = null!;
    private TriggerMonitorPanel _hidden = null!;
    private TriggerMonitorPanel _shown = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = Build();
        _hidden = new TriggerMonitorPanel();
        _shown = new TriggerMonitorPanel();
        _runtime.Input.Queue.Tap(Key.F2);
        _shown.TakeInput(_runtime.Input.Queue);
        _runtime.Input.Queue.Clear();
    }

    /// <summary>A runtime whose scheduler has the 1,000 triggers waiting.</summary>
    internal static Runtime Build()
    {
        var runtime = new Runtime(seed: 1);
        var logic = new SceneObject(runtime, "logic", active: false);
        logic.AddComponent<TriggerManager>().UpdateRate = 0;
        logic.AddComponent<VariablesManager>();
        logic.SetActive(true);
        var root = new SceneObject(runtime, "flows");
        for (int t = 0; t < Triggers; t++)
        {
            var obj = new SceneObject(runtime, "trigger" + t, root, active: false);
            var trigger = obj.AddComponent<TriggerBase>();
            var compare = obj.AddComponent<CompareCondition>();
            compare.Variable1Type = compare.Variable2Type = PrefTypes.Int;
            compare.Variable1Int = t;
            compare.Variable2Int = Triggers;
            compare.operation = NumberOperations.GreaterThan;
            trigger.TriggerConditions.Add(compare);
            trigger.TriggerConditions.Add(obj.AddComponent<ConditionBase>());
            obj.SetActive(true);
        }
        for (int i = 0; i < 8; i++)
            runtime.Step(1.0 / 64);
        if (TriggerManager.myInstance!.TriggersWaiting.Count != Triggers)
            throw new InvalidOperationException("The triggers are not all waiting.");
        return runtime;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>The floor: the same frame with no monitor at all.</summary>
    [Benchmark]
    public void FrameWithoutMonitor() => _runtime.Step(1.0 / 64);

    [Benchmark(Baseline = true)]
    public void FrameMonitorHidden()
    {
        _hidden.TakeInput(_runtime.Input.Queue);
        _runtime.Step(1.0 / 64);
    }

    [Benchmark]
    public int FrameMonitorShown()
    {
        _shown.TakeInput(_runtime.Input.Queue);
        _runtime.Step(1.0 / 64);
        _shown.Model.Refresh(_runtime.Scene);
        return _shown.Model.Lines.Count;
    }
}
