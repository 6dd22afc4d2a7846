namespace Brimtoll.Server.Logging;

/// <summary>What a handler adds to its request's log line. Player is a tag, never the identifier.</summary>
public sealed class RequestLogFeature
{
    public string? Command { get; set; }

    public string? Player { get; set; }

    public string? Refusal { get; set; }
}
