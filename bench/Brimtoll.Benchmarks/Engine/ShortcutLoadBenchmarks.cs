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
    public static void Run(int rounds)
    {
        Log.SetSinks();
        SceneLoader.RegisterAssembly(typeof(PlainKey).Assembly);
        int components = int.TryParse(Environment.GetEnvironmentVariable("SHORTCUTS"), out int n) ? n : 80_000;
        var runtime = new Runtime(seed: 1);
        void Fresh()
        {
            runtime.Dispose();
            runtime = new Runtime(seed: 1);
        }
        var plain = new ContentLibrary(ShortcutLoadBenchmarks.Files(components, "PlainKey"));
        var shortcuts = new ContentLibrary(ShortcutLoadBenchmarks.Files(components, "KeyShortcut"));
        new Rounds($"loading {components} key shortcuts against as many plain components")
            .Add($"floor: {components} plain components", () => new SceneLoader(plain).Load(runtime, "scenes/keys.yaml"), setup: Fresh)
            .Add($"{components} key shortcuts", () => new SceneLoader(shortcuts).Load(runtime, "scenes/keys.yaml"), setup: Fresh)
            .Run(rounds, secondsPerCase: 0);
        runtime.Dispose();
    }

    /// <summary>The same for setters: object setters on one binding under a setter scheduler, beside as many plain bindings.</summary>
    public static void RunSetters(int rounds) => RunScripted(rounds, "SETTERS", "object setters",
        "  - name: Setters\n    components:\n      - type: SetterManager\n", "GameObjectActiveSetter", "binding: //On");

    /// <summary>The same for triggers: triggers that start themselves under a trigger scheduler, beside as many plain bindings.</summary>
    public static void RunTriggers(int rounds) => RunScripted(rounds, "TRIGGERS", "triggers",
        "  - name: Triggers\n    components:\n      - type: TriggerManager\n", "TriggerBase", "IsAutoStart: true");

    private static void RunScripted(int rounds, string variable, string what, string scheduler, string type, string fields)
    {
        Log.SetSinks();
        SceneLoader.RegisterAssembly(typeof(SetterManager).Assembly);
        int components = int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) ? n : 20_000;
        var runtime = new Runtime(seed: 1);
        void Fresh()
        {
            runtime.Dispose();
            runtime = new Runtime(seed: 1);
        }
        string roots = scheduler + "  - name: On\n    components:\n      - type: Binding\n        isValid: true\n";
        var plain = new ContentLibrary(ShortcutLoadBenchmarks.Files(components, "Binding", "isValid: true", roots));
        var measured = new ContentLibrary(ShortcutLoadBenchmarks.Files(components, type, fields, roots));
        new Rounds($"loading {components} {what} against as many plain bindings")
            .Add($"floor: {components} bindings", () => new SceneLoader(plain).Load(runtime, "scenes/keys.yaml"), setup: Fresh)
            .Add($"{components} {what}", () => new SceneLoader(measured).Load(runtime, "scenes/keys.yaml"), setup: Fresh)
            .Run(rounds, secondsPerCase: 0);
        runtime.Dispose();
    }
}
