namespace Engine;

/// <summary>What the web client may reach and how much it reads.</summary>
public sealed record WebClientOptions
{
    /// <summary>Hosts reached over plain http besides loopback ones (a server on the local network); matched without regard to case.</summary>
    public IReadOnlyCollection<string> PlainHttpHosts { get; init; } = [];

    /// <summary>Largest text answer, in bytes; a longer one is a network error.</summary>
    public int MaxTextBytes { get; init; } = 1024 * 1024;

    /// <summary>Limits of downloaded images; their <see cref="ImageLimits.MaxBytes"/> caps the download.</summary>
    public ImageLimits ImageLimits { get; init; } = ImageLimits.Default;

    /// <summary>How long one request may take, its answer's body included (the usual HTTP client default).</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(100);

    /// <summary>Redirects followed per request, each checked like the first address.</summary>
    public int MaxRedirects { get; init; } = 10;
}
