namespace Brimtoll.Desktop.App;

/// <summary>The program cannot start (no window could be opened); the message says why.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message) : base(message) { }
}
