namespace Engine;

/// <summary>
/// The program's log: plain lines at two levels. Lines go to every registered sink; by default that is
/// the console. Never log secrets (store keys, full user identifiers). A capture (<see cref="Capture"/>) takes the
/// lines of its own flow of control only (the test that made it, across its awaits and the work it starts), so
/// tests running side by side each read their own lines.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = { new ConsoleLogSink() };
    private static readonly AsyncLocal<CapturingLogSink?> _capture = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (_capture.Value is { } capture)
        {
            capture.Write(level, message);
            return;
        }
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch
            {
                // A broken sink (closed console, full disk) must not take the game down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink) => _sinks = [.. _sinks, sink];

    public static void RemoveSink(ILogSink sink) => _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();

    /// <summary>Replaces every sink by the given ones; returns the previous set.</summary>
    public static ILogSink[] SetSinks(params ILogSink[] sinks)
    {
        var previous = _sinks;
        _sinks = sinks.ToArray();
        return previous;
    }

    /// <summary>Sends every line of this flow to a capture (and nowhere else) until the returned capture is disposed.</summary>
    public static CapturingLogSink Capture()
    {
        var capture = new CapturingLogSink { Previous = _capture.Value };
        _capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(CapturingLogSink capture)
    {
        if (ReferenceEquals(_capture.Value, capture))
            _capture.Value = capture.Previous;
    }
}
