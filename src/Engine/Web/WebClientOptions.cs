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

    /// <summary>
    /// How long the answer's headers may take once the request is sent (each redirect's too): a server that accepts
    /// and says nothing, or sends its headers a byte at a time, fails after this.
    /// </summary>
    public TimeSpan FirstByteTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long one request may take once sent, its answer's body included: a body that trickles or never ends fails after this.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long a request waits for <see cref="WebClient.Ready"/> before it is sent. Neither deadline above runs
    /// meanwhile, so a slow start of the program's own server does not fail its first requests; this only keeps a
    /// start that never ends from holding a request for ever.
    /// </summary>
    public TimeSpan ReadyTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The clock the deadlines above run on: the system's, or one a test steps.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Redirects followed per request, each checked like the first address.</summary>
    public int MaxRedirects { get; init; } = 10;
}
