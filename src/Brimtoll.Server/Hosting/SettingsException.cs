namespace Brimtoll.Server.Hosting;

/// <summary>Settings the server cannot run with; each problem names its setting.</summary>
public sealed class SettingsException(IReadOnlyList<string> problems)
    : Exception("The server cannot start with these settings:\n" + string.Join("\n", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
