/*
 * Builds a YAML scene as text in memory and times how long the loader takes to turn it into live
 * objects. Setup registers this assembly so that the text can name Linker as a component type,
 * then loads once through the kept loader, which leaves its parsed file ready for the warm case.
 * Each iteration gets a new runtime, made and disposed outside the timed part. The memory report
 * is a separate path that does its own setup and a single load without the benchmark runner.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>Holds references for the scene load benchmark: four per instance.</summary>
public sealed class Linker : Component
{
    /// <summary>
    /// The generated text uses these field names as keys, so renaming one means changing Generate
    /// too.
    /// </summary>
    public SceneObject? Next;
    public Graphic? Look;
    public List<SceneObject> Neighbours = new();
}

/// <summary>
/// Loading a generated scene of 2,000 (or 20,000) objects, 5,000 components and 10,000 references per 2,000 objects
/// (panels of 49 elements; every object an image and a linker with four references, every other element and half the
/// panels a button with a target and a click call). Cold parses the file each time; warm reuses the loader's parsed
/// file. Targets: a cold load of 2,000 objects under 100 ms and 10 MB, linear in the objects.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    public const int PerPanel = 49;

    [Params(2_000, 20_000)]
    public int Objects = 2_000;

    private MemoryContentSource _files = null!;
    private SceneLoader _warm = null!;
    private Runtime _runtime = null!;

    /// <summary>
    /// Whole panels only: 2,000 / 50 gives 40 panels of one panel object and 49 elements, while
    /// 2,049 also gives 40, and fewer than 50 gives none.
    /// </summary>
    public static string Generate(int objects = 2_000)
    {
        int Panels = objects / (PerPanel + 1);
        var sb = new StringBuilder(1 << 20);
        sb.Append("objects:\n");
        int n = 0;
        for (int p = 0; p < Panels; p++)
        {
            sb.Append($"  - name: P{p}\n    rect: {{ stretch: true }}\n    components:\n      - type: Image\n      - type: Linker\n");
            // The modulo wraps the links round: with 40 panels, P39 points to P0 and P1, so
            // references run both forward and backward in the text.
            sb.Append($"        Next: /P{(p + 1) % Panels}\n        Look: \"#Image\"\n        Neighbours: [/P{(p + 2) % Panels}, E0]\n");
            if (p < Panels / 2)
                sb.Append("      - type: Button\n        TargetGraphic: \"#Image\"\n        OnClick:\n          - { target: \"#Linker\", method: ToString }\n");
            sb.Append("    children:\n");
            for (int e = 0; e < PerPanel; e++, n++)
            {
                sb.Append($"      - name: E{e}\n        rect: {{ position: [{e}, {p}], size: [40, 20] }}\n        components:\n");
                sb.Append("          - type: Image\n            Color: \"#FFCC00FF\"\n");
                sb.Append($"          - type: Linker\n            Next: ../E{(e + 1) % PerPanel}\n            Look: .\n            Neighbours: [/P{p}, //P{(p + 3) % Panels}/E{e}]\n");
                // The counter n runs on across panels; as 49 is odd, buttons fall on even elements
                // in P0 and odd ones in P1. For 40 panels that is 980, and the 20 panel buttons
                // bring it to 1,000.
                if (n % 2 == 0)
                    sb.Append("          - type: Button\n            TargetGraphic: \"#Image\"\n            OnClick:\n              - { target: \"#Linker\", method: ToString }\n");
            }
        }
        return sb.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        SceneLoader.RegisterAssembly(typeof(Linker).Assembly);
        _files = new MemoryContentSource().Add("scenes/big.yaml", Generate(Objects));
        _warm = new SceneLoader(new ContentLibrary(_files));
        _warm.Load(new Runtime(seed: 1), "scenes/big.yaml");
    }

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet run one invocation per iteration by default, so
    /// each load goes into an empty runtime.
    /// </summary>
    [IterationSetup]
    public void NewRuntime() => _runtime = new Runtime(seed: 1);

    [IterationCleanup]
    public void DropRuntime() => _runtime.Dispose();

    /// <summary>
    /// A new library and loader per call carry over no earlier parse.
    /// </summary>
    [Benchmark]
    public LoadedScene Cold() => new SceneLoader(new ContentLibrary(_files)).Load(_runtime, "scenes/big.yaml");

    [Benchmark]
    public LoadedScene Warm() => _warm.Load(_runtime, "scenes/big.yaml");

    /// <summary>One cold load in this process, for the peak memory figures ("dotnet run ... -- scene-load-memory").</summary>
    public static void ReportMemory()
    {
        Log.SetSinks();
        SceneLoader.RegisterAssembly(typeof(Linker).Assembly);
        var files = new MemoryContentSource().Add("scenes/big.yaml", Generate());
        var runtime = new Runtime(seed: 1);
        GC.Collect();
        // Forces a collection first, so the baseline is live memory, with the scene text and the
        // empty runtime already in it.
        long before = GC.GetTotalMemory(true);
        long allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var scene = new SceneLoader(new ContentLibrary(files)).Load(runtime, "scenes/big.yaml");
        watch.Stop();
        long allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        // Read before the next line forces another collection, which would replace this figure.
        long peakHeap = GC.GetGCMemoryInfo(GCKind.Any).HeapSizeBytes;
        // The scene and runtime are still used below, so this collection can't reclaim them.
        long retained = GC.GetTotalMemory(true) - before;
        int objects = 0, components = 0, references = 0;
        void Count(SceneObject o)
        {
            objects++;
            components += o.Components.Count;
            // A Linker counts Next, Look and its neighbours, 2 + 2 = 4 here; a Button counts its
            // target and its click calls, 1 + 1 = 2.
            foreach (var c in o.Components)
                references += c is Linker l ? 2 + l.Neighbours.Count : c is Button b ? 1 + b.OnClick.Count : 0;
            foreach (var c in o.Children)
                Count(c);
        }
        foreach (var r in scene.Roots)
            Count(r);
        Console.WriteLine($"first load (cold JIT): {watch.Elapsed.TotalMilliseconds:F1} ms, {objects} objects, {components} components, {references} references");
        Console.WriteLine($"allocated during load: {allocated / 1048576.0:F1} MiB; heap after last GC: {peakHeap / 1048576.0:F1} MiB; retained by the scene: {retained / 1048576.0:F1} MiB");
        Console.WriteLine($"process peak working set: {Environment.WorkingSet / 1048576.0:F1} MiB now, {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F1} MiB peak");
        runtime.Dispose();
    }
}
