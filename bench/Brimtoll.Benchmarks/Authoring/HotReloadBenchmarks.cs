using BenchmarkDotNet.Attributes;
using Brimtoll.Desktop.Authoring;
using Engine;

namespace Brimtoll.Benchmarks.Authoring;

/// <summary>
/// <c>--watch</c> reloading the game's screen (content/scenes/main.yaml with its parts, clips and sprites) after its
/// file was saved: the check, the unload, the load and the new screen's first frame, headless. The program adds the
/// watcher's quiet time (<see cref="FileWatch.QuietSeconds"/>) and one drawn frame; the target for all of it is
/// under 100 ms from the save to the new screen drawn.
/// </summary>
[MemoryDiagnoser]
public class HotReloadBenchmarks
{
    private Runtime _runtime = null!;
    private ScreenReload _reload = null!;
    private readonly ChangedFile[] _saved = [new("scenes/main.yaml", false)];

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        _runtime = new Runtime(seed: 1);
        _runtime.Services.Set(new PreferenceService(new MemoryKeyValueStore(), new StoreCipher("0123456789abcdefghijklmnopqrstuv")));
        var library = new ContentLibrary(ContentRoot());
        var loaded = new SceneLoader(library).Load(_runtime, "scenes/main.yaml");
        _reload = new ScreenReload(_runtime, library, "scenes/main.yaml", loaded);
        for (int i = 0; i < 8; i++)
            _runtime.Step(1.0 / 64);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void ReloadGameScreen()
    {
        if (!_reload.Reload(_saved))
            throw new InvalidOperationException(_reload.Error);
        _runtime.Step(1.0 / 64);
    }

    internal static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brimtoll.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("The benchmark runs inside the repository.");
    }
}
