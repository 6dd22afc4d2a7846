using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Brimtoll.Desktop.TestHost.Bench;

/// <summary>
/// Where the program's frame spends its time (BENCH_STAGES=1): a mark before every stage of the runtime's frame
/// and one after the last, each stage's time the span from its mark to the next.
/// </summary>
internal sealed class StageTimes : IDisposable
{
    private const string Prefix = "bench: before ";
    private readonly Runtime _runtime;
    private readonly string[] _names;
    private readonly long[] _ticks;
    private long _last;
    private int _frames;

    public StageTimes(Runtime runtime)
    {
        _runtime = runtime;
        _names = runtime.Stages.Names.ToArray();
        _ticks = new long[_names.Length];
        for (int i = 0; i < _names.Length; i++)
        {
            int index = i;
            runtime.Stages.InsertBefore(_names[i], Prefix + _names[i], new CallStage(() => Reached(index)));
        }
        runtime.Stages.Add(Prefix + "end", new CallStage(() => Reached(_names.Length)));
    }

    public bool On { get; set; }

    public void Dispose()
    {
        foreach (var name in _names)
            _runtime.Stages.Remove(Prefix + name);
        _runtime.Stages.Remove(Prefix + "end");
    }

    /// <summary>Microseconds per frame of each stage, in frame order.</summary>
    public string Show()
    {
        var parts = new List<string>();
        for (int i = 0; i < _names.Length; i++)
        {
            if (!_names[i].StartsWith("bench: ", StringComparison.Ordinal))
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{_names[i]} {_ticks[i] * 1e6 / Stopwatch.Frequency / Math.Max(1, _frames):0.0}"));
        }
        return string.Join(", ", parts) + " µs/frame";
    }

    private void Reached(int index)
    {
        long now = Stopwatch.GetTimestamp();
        if (On && index > 0)
            _ticks[index - 1] += now - _last;
        if (On && index == _names.Length)
            _frames++;
        _last = now;
    }
}
