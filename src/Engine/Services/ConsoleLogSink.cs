namespace Engine;

/// <summary>
/// The log on the console: errors on standard error after "error: ", the rest on standard output, each message on
/// one line with its control characters escaped and without stack frames (the log file keeps those when asked).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _errors;

    /// <summary>Writes to the console's streams as they are at each line.</summary>
    public ConsoleLogSink()
    {
    }

    public ConsoleLogSink(TextWriter output, TextWriter errors)
    {
        _output = output;
        _errors = errors;
    }

    public void Write(LogLevel level, string message)
    {
        var line = FileLogSink.OneLine(message, traces: false);
        if (level == LogLevel.Error)
            (_errors ?? Console.Error).WriteLine("error: " + line);
        else
            (_output ?? Console.Out).WriteLine(line);
    }
}
