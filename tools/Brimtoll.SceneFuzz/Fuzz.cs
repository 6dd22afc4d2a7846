using System.Diagnostics;
using Engine;

namespace Brimtoll.SceneFuzz;

/// <summary>
/// One fuzzing run over a content folder's scenes, held in memory so a mutated file replaces the shipped one. Each
/// case is checked, or with a <see cref="Cycle"/> put through the program's whole cycle (load, frames, quit).
/// </summary>
internal sealed class Fuzz
{
    // The fuzzer looks for work out of proportion to a file. At the program's own cap (200,000 objects) a scene of
    // plain, valid objects already takes seconds to check, so duplicated include lines would trip the time-box with
    // nothing wrong; at a tenth of it (forty times the shipped game's scene) linear work stays well inside the box.
    private static readonly SceneLimits Limits = SceneLimits.Default with { MaxObjects = 20_000 };

    private readonly MemoryContentSource _files = new();
    private readonly Dictionary<string, string> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _includers = new(StringComparer.Ordinal);
    private readonly ContentLibrary _content;
    private readonly string _output;
    private readonly int _seed;
    private readonly Cycle? _cycle;

    public Fuzz(string contentFolder, string output, int seed, bool cycle = false)
    {
        _output = output;
        _seed = seed;
        _cycle = cycle ? new Cycle(contentFolder, output) : null;
        var disk = new DirectoryContentSource(contentFolder);
        foreach (var path in disk.List(""))
        {
            disk.TryRead(path, out var bytes);
            _files.Add(path, bytes);
            if (path.StartsWith("scenes/", StringComparison.Ordinal) && path.EndsWith(".yaml", StringComparison.Ordinal))
                _scenes[path] = System.Text.Encoding.UTF8.GetString(bytes);
        }
        // A part is checked through the scenes that include it, as the checker does.
        foreach (var (path, text) in _scenes)
        {
            foreach (var other in _scenes.Keys)
            {
                if (text.Contains("include: " + other, StringComparison.Ordinal))
                    (_includers.TryGetValue(other, out var list) ? list : _includers[other] = new()).Add(path);
            }
        }
        _content = new ContentLibrary(_files);
    }

    public int Run(TimeSpan duration, TimeSpan timeBox)
    {
        var mutator = new Mutator(_seed);
        var paths = _scenes.Keys.ToList();
        var texts = _scenes.Values.ToList();
        var clock = Stopwatch.StartNew();
        int cases = 0, crashes = 0, slow = 0;
        var slowest = TimeSpan.Zero;
        string current = Path.Combine(_output, "current.yaml");
        while (clock.Elapsed < duration)
        {
            int number = cases++;
            var path = paths[number % paths.Count];
            // The bytes the loader sees (a broken surrogate pair becomes a replacement character), kept as they are.
            var bytes = System.Text.Encoding.UTF8.GetBytes(mutator.Mutate(_scenes[path], texts));
            File.WriteAllBytes(current, System.Text.Encoding.UTF8.GetBytes($"# {path}, seed {_seed}, case {number}\n").Concat(bytes).ToArray());
            _files.Add(path, bytes);
            var (elapsed, failure) = Case(path, timeBox);
            _files.Add(path, _scenes[path]);
            slowest = elapsed > slowest ? elapsed : slowest;
            if (failure is null && elapsed <= timeBox)
                continue;
            var kept = Path.Combine(_output, $"case-{number}.yaml");
            File.Copy(current, kept, overwrite: true);
            if (failure is not null)
            {
                crashes++;
                Console.Error.WriteLine($"crash: {path} ({kept}): {failure}");
            }
            else
            {
                slow++;
                Console.Error.WriteLine($"over {timeBox.TotalSeconds} s: {path} ({kept}), still running; stopping here.");
                break;
            }
        }
        File.Delete(current);
        Console.Out.WriteLine($"Scene fuzz{(_cycle is null ? "" : $" (load, {Cycle.Frames} frames, quit)")}: {cases} case(s) in {clock.Elapsed.TotalSeconds:0} s (seed {_seed}): {crashes} crash(es), "
                              + $"{slow} over {timeBox.TotalSeconds} s, slowest {slowest.TotalMilliseconds:0} ms"
                              + (_cycle is null ? "." : $"; {_cycle.Ran} scene(s) ran, {_cycle.Refused} refused."));
        return crashes == 0 && slow == 0 ? 0 : 1;
    }

    /// <summary>
    /// Checks the mutated file, or runs its cycle, through its includers when it is a part, on a thread of its own,
    /// within the time-box.
    /// </summary>
    private (TimeSpan Elapsed, Exception? Failure) Case(string path, TimeSpan timeBox)
    {
        Exception? failure = null;
        var targets = _includers.TryGetValue(path, out var includers) ? includers.Prepend(path).ToList() : new List<string> { path };
        var thread = new Thread(() =>
        {
            try
            {
                if (_cycle is not null)
                {
                    _cycle.Run(_content, Limits, targets);
                    return;
                }
                var loader = new SceneLoader(_content, Limits);
                foreach (var target in targets)
                    loader.Check(target);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true };
        var watch = Stopwatch.StartNew();
        thread.Start();
        bool done = thread.Join(timeBox);
        return (done ? watch.Elapsed : timeBox + TimeSpan.FromTicks(1), failure);
    }
}
