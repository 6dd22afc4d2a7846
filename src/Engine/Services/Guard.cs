using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where every call from the engine into content code (hooks, routines, waits, pending operations, pointer, key
/// and text handlers, character checks, animation events, scene events) reports an exception it threw. The caller
/// catches, reports here and goes on with the frame; only the faulty call (or routine) ends.
/// <para>
/// A fault is logged as one error line "[tag] Source (Type): what failed: Exception: message (fix: ...)" followed by
/// its trace. The same fault from the same place (source, what, exception type and message) is logged with its
/// trace only the first time; its repeats are counted and reported in one line at most once a second of real
/// time, so a fault that recurs every tick (a bad stored entry read by a condition) cannot flood the log. Each
/// runtime keeps its own table of faults seen (faults outside any runtime share one), so one runtime's faults
/// never hide another's.
/// </para>
/// </summary>
public static class Guard
{
    private const int MaxPlaces = 512;
    private static readonly FaultPlaces Outside = new();
    private static readonly Stopwatch Wall = Stopwatch.StartNew();

    /// <summary>Reports a fault of content code. <paramref name="tag"/> names the subsystem ("routines", "input"...),
    /// <paramref name="source"/> is the component (or other object) whose code threw, <paramref name="what"/> the call,
    /// <paramref name="fix"/> what its author should do.</summary>
    public static void Fault(string tag, object? source, string what, Exception exception, string fix)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is not null)
        {
            Fault(runtime.Local<FaultPlaces>(), runtime.Clock.RealTime, tag, source, what, exception, fix);
            return;
        }
        lock (Outside)
            Fault(Outside, Wall.Elapsed.TotalSeconds, tag, source, what, exception, fix);
    }

    private static void Fault(FaultPlaces places, double now, string tag, object? source, string what, Exception exception, string fix)
    {
        var seen = places.Seen;
        var key = new FaultKey(source, what, exception.GetType(), exception.Message);
        if (seen.TryGetValue(key, out var record))
        {
            record.Unreported++;
            if (now - record.LastReport >= 1.0 || now < record.LastReport)
            {
                Log.Error($"[{tag}] {Describe(source)}: {what} failed {record.Unreported} more time{(record.Unreported == 1 ? "" : "s")} " +
                          $"since it was last reported ({exception.GetType().FullName}: {exception.Message})");
                record.Unreported = 0;
                record.LastReport = now;
            }
            return;
        }
        // Sources are kept alive by this table; a bounded table keeps that small whatever the content does.
        if (seen.Count >= MaxPlaces)
            seen.Clear();
        seen[key] = new FaultRecord { LastReport = now };
        Log.Error($"[{tag}] {Describe(source)}: {what} failed: {exception.GetType().FullName}: {exception.Message} (fix: {fix}){Environment.NewLine}{Trace(exception)}");
    }

    /// <summary>Forgets every fault the current runtime has seen, so the next of each is logged with its trace again (tests).</summary>
    internal static void Reset()
    {
        Runtime.CurrentOrNull?.Local<FaultPlaces>().Seen.Clear();
        lock (Outside)
            Outside.Seen.Clear();
    }

    private static string Describe(object? source)
    {
        try
        {
            return source?.ToString() ?? "(none)";
        }
        catch
        {
            return source!.GetType().Name;
        }
    }

    private static string Trace(Exception exception)
    {
        // The first line of the exception's text repeats its type and message, already on the summary line.
        var text = exception.ToString();
        int newline = text.IndexOf('\n');
        return newline < 0 ? "" : text[(newline + 1)..];
    }

    private sealed class FaultPlaces
    {
        public readonly Dictionary<FaultKey, FaultRecord> Seen = new();
    }

    private readonly record struct FaultKey(object? Source, string What, Type Type, string Message);

    private sealed class FaultRecord
    {
        public double LastReport;
        public int Unreported;
    }
}
