namespace Brimtoll.Server.Logging;

/// <summary>
/// What the request endpoint adds to its request's counters and log line. Player is a
/// tag, never the identifier, and is only made when lines are written.
/// </summary>
public sealed class RequestLogFeature(bool writesLine)
{
    public bool WritesLine { get; } = writesLine;

    /// <summary>Set by the request endpoint, so that a game request counts even when its body is refused.</summary>
    public bool IsGameRequest { get; set; }

    public string? Command { get; set; }

    public string? Player { get; set; }

    public string? Refusal { get; set; }
}
