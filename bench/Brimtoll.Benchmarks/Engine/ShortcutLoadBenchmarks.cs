using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>The floor of the shortcut load: the same fields as a key shortcut, and nothing that registers anywhere.</summary>
public sealed class PlainKey : Component
{
    public Key Key;
    public KeyModifiers Modifiers;
    public SceneEvent OnPress = new();
}

/// <summary>
/// Loading a screen that includes a part of five key shortcuts (the game's keyboard part, without its targets) again
/// and again, beside the same screen with a component of the same fields that registers nowhere. Every shortcut
/// registers with the input stage when it becomes active, so this measures what that registry costs a load.
/// Target: 80,000 shortcuts load within 1.5 times the time of 80,000 plain components.
/// "dotnet run -c Release -- interleaved shortcut-load [rounds]" alternates the two in one process.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 7, invocationCount: 1)]
public class ShortcutLoadBenchmarks
{
    public const int PerPart = 5;

    [Params(80_000)]
    public int Components = 80_000;

    [Params("PlainKey", "KeyShortcut")]
    public string Type = "KeyShortcut";

    private ContentLibrary _content = null!;
    private Runtime _runtime = null!;

    /// <summary>
    /// A screen of <paramref name="components"/> / 5 includes of a part of five components of the given type
    /// (a key each, or the given fields), after the given root objects.
    /// </summary>
    public static MemoryContentSource Files(int components, string type, string fields = "", string roots = "")
    {
        var part = new StringBuilder("partial: true\nobjects:\n  - name: Keys\n    components:\n");
        foreach (var key in new[] { "Left", "Right", "Space", "Backspace", "Z" })
            part.Append($"      - type: {type}\n        {(fields.Length > 0 ? fields : "Key: " + key)}\n");
        var screen = new StringBuilder("objects:\n" + roots + "  - name: Screen\n    children:\n");
        for (int i = 0; i < components / PerPart; i++)
            screen.Append("      - include: scenes/parts/keys.yaml\n");
        return new MemoryContentSource().Add("scenes/parts/keys.yaml", part.ToString()).Add("scenes/keys.yaml", screen.ToString());
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        SceneLoader.RegisterAssembly(typeof(PlainKey).Assembly);
        _content = new ContentLibrary(Files(Components, Type));
    }

    [IterationSetup]
    public void NewRuntime() => _runtime = new Runtime(seed: 1);

    [IterationCleanup]
    public void DropRuntime() => _runtime.Dispose();

    [Benchmark]
    public LoadedScene Load() => new SceneLoader(_content).Load(_runtime, "scenes/keys.yaml");
}

/// <summary>The two loads of <see cref="ShortcutLoadBenchmarks"/> alternated in rounds in one process, each into a fresh runtime.</summary>
internal static class ShortcutLoadCases
{
    /// <summary>The roots a screen of object setters needs: their scheduler and the binding they read.</summary>
    public const string SetterRoots = "  - name: Setters\n    components:\n      - type: SetterManager\n" + BindingRoot;

    /// <summary>The roots a screen of triggers needs: their scheduler and a binding.</summary>
    public const string TriggerRoots = "  - name: Triggers\n    components:\n      - type: TriggerManager\n" + BindingRoot;

    private const string BindingRoot = "  - name: On\n    components:\n      - type: Binding\n        isValid: true\n";

    public static void Run(int rounds)
    {
        Log.SetSinks();
        SceneLoader.RegisterAssembly(typeof(PlainKey).Assembly);
        Alternate(rounds, Count("SHORTCUTS", 80_000), "key shortcuts", "plain components",
            n => ShortcutLoadBenchmarks.Files(n, "PlainKey"), n => ShortcutLoadBenchmarks.Files(n, "KeyShortcut"));
    }

    /// <summary>The same for setters: object setters on one binding under a setter scheduler, beside as many plain bindings.</summary>
    public static void RunSetters(int rounds) => RunScripted(rounds, "SETTERS", "object setters", SetterRoots, "GameObjectActiveSetter", "binding: //On");

    /// <summary>The same for triggers: triggers that start themselves under a trigger scheduler, beside as many plain bindings.</summary>
    public static void RunTriggers(int rounds) => RunScripted(rounds, "TRIGGERS", "triggers", TriggerRoots, "TriggerBase", "IsAutoStart: true");

    private static void RunScripted(int rounds, string variable, string what, string roots, string type, string fields)
    {
        Log.SetSinks();
        SceneLoader.RegisterAssembly(typeof(SetterManager).Assembly);
        Alternate(rounds, Count(variable, 20_000), what, "plain bindings",
            n => ShortcutLoadBenchmarks.Files(n, "Binding", "isValid: true", roots), n => ShortcutLoadBenchmarks.Files(n, type, fields, roots));
    }

    private static int Count(string variable, int otherwise) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) ? n : otherwise;

    // The floor's screen and the measured one loaded in turn, each into a fresh runtime.
    private static void Alternate(int rounds, int components, string what, string floor,
        Func<int, MemoryContentSource> floorFiles, Func<int, MemoryContentSource> measuredFiles)
    {
        var runtime = new Runtime(seed: 1);
        void Fresh()
        {
            runtime.Dispose();
            runtime = new Runtime(seed: 1);
        }
        var plain = new ContentLibrary(floorFiles(components));
        var measured = new ContentLibrary(measuredFiles(components));
        new Rounds($"loading {components} {what} against as many {floor}")
            .Add($"floor: {components} {floor}", () => new SceneLoader(plain).Load(runtime, "scenes/keys.yaml"), setup: Fresh)
            .Add($"{components} {what}", () => new SceneLoader(measured).Load(runtime, "scenes/keys.yaml"), setup: Fresh)
            .Run(rounds, secondsPerCase: 0);
        runtime.Dispose();
    }
}
