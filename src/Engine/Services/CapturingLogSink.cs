namespace Engine;

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();
    private bool _ended;

    internal CapturingLogSink? Previous { get; set; }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public IEnumerable<string> Infos => _entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    // Work the capturing flow started may log from the thread pool.
    public void Write(LogLevel level, string message)
    {
        lock (_entries)
            _entries.Add((level, message));
    }

    public void Clear() => _entries.Clear();

    public void Dispose()
    {
        if (_ended)
            return;
        _ended = true;
        Log.EndCapture(this);
    }
}
