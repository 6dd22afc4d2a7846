using System.Diagnostics;
using System.Text;
using Engine;

namespace Brimtoll.Benchmarks.Engine;

/// <summary>
/// A screen near the object cap (200 includes of a part of 1,000 root objects: 200,000 roots): the time to load it,
/// to tear it down with its runtime (what quitting does) and to check it, each in a fresh runtime, over a few rounds;
/// first, once each, screens of 80,000 key shortcuts, object setters and triggers. Target: the teardown under 1 s. "dotnet run -c Release -- teardown [rounds]".
/// </summary>
internal static class TeardownTimes
{
    public static MemoryContentSource Files(int includes = 200, int perPart = 1_000)
    {
        var part = new StringBuilder("partial: true\nobjects:\n");
        for (int i = 0; i < perPart; i++)
            part.Append($"  - name: O{i}\n");
        var screen = new StringBuilder("objects:\n");
        for (int i = 0; i < includes; i++)
            screen.Append("  - include: scenes/parts/thousand.yaml\n");
        return new MemoryContentSource().Add("scenes/parts/thousand.yaml", part.ToString()).Add("scenes/big.yaml", screen.ToString());
    }

    public static void Report(int rounds)
    {
        Log.SetSinks();
        ReportRegistered();
        var content = new ContentLibrary(Files());
        Console.WriteLine("| round | load | teardown (runtime disposed) | check |");
        Console.WriteLine("|---:|---:|---:|---:|");
        for (int r = 0; r < rounds; r++)
        {
            var runtime = new Runtime(seed: 1);
            var watch = Stopwatch.StartNew();
            new SceneLoader(content).Load(runtime, "scenes/big.yaml");
            double load = watch.Elapsed.TotalSeconds;
            watch.Restart();
            runtime.Dispose();
            double teardown = watch.Elapsed.TotalSeconds;
            watch.Restart();
            int errors = new SceneLoader(content).Check("scenes/big.yaml").Count;
            double check = watch.Elapsed.TotalSeconds;
            if (errors > 0)
                throw new InvalidOperationException("The generated screen does not load.");
            Console.WriteLine($"| {r + 1} | {load:F3} s | {teardown:F3} s | {check:F3} s |");
        }
    }

    // Screens of components that register on activation and leave on deactivation: their teardown, once each.
    private static void ReportRegistered()
    {
        SceneLoader.RegisterAssembly(typeof(SetterManager).Assembly);
        const int components = 80_000;
        var screens = new (string What, MemoryContentSource Files)[]
        {
            ("key shortcuts", ShortcutLoadBenchmarks.Files(components, "KeyShortcut")),
            ("object setters", ShortcutLoadBenchmarks.Files(components, "GameObjectActiveSetter", "binding: //On", ShortcutLoadCases.SetterRoots)),
            ("triggers", ShortcutLoadBenchmarks.Files(components, "TriggerBase", "IsAutoStart: true", ShortcutLoadCases.TriggerRoots)),
        };
        Console.WriteLine($"| {components} of | load | one frame | teardown (runtime disposed) |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var (what, files) in screens)
        {
            var runtime = new Runtime(seed: 1);
            var watch = Stopwatch.StartNew();
            new SceneLoader(new ContentLibrary(files)).Load(runtime, "scenes/keys.yaml");
            double load = watch.Elapsed.TotalSeconds;
            watch.Restart();
            runtime.Step(1.0 / 60);
            double frame = watch.Elapsed.TotalSeconds;
            watch.Restart();
            runtime.Dispose();
            Console.WriteLine($"| {what} | {load:F3} s | {frame:F3} s | {watch.Elapsed.TotalSeconds:F3} s |");
        }
        Console.WriteLine();
    }
}
