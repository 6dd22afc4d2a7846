namespace Engine;

/// <summary>
/// The runtime's web client: one <see cref="HttpClient"/> over one <see cref="SocketsHttpHandler"/>, so connections
/// are reused, for every request of the program. Each call returns a running <see cref="WebOperation"/> that a
/// routine yields. Every address, and every redirect, passes the <see cref="WebAddressPolicy"/>; redirects are
/// therefore followed here rather than by the handler. Requests carry no cookies and no added headers; each has
/// <see cref="WebClientOptions.FirstByteTimeout"/> for its answer's headers and <see cref="WebClientOptions.Timeout"/>
/// for its whole exchange. Attach one per runtime (<c>runtime.Services.Set(client)</c>); the runtime disposes it.
/// </summary>
public sealed class WebClient : IDisposable
{
    public WebClient(WebClientOptions? options = null)
    {
        Options = options ?? new WebClientOptions();
        Positive(Options.FirstByteTimeout, nameof(WebClientOptions.FirstByteTimeout));
        Positive(Options.Timeout, nameof(WebClientOptions.Timeout));
        Positive(Options.ReadyTimeout, nameof(WebClientOptions.ReadyTimeout));
        Policy = new WebAddressPolicy(Options.PlainHttpHosts);
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            // Long sessions pick up a moved server's new address.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each operation keeps its own deadline, which also covers reading the body.
        Http = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public WebClientOptions Options { get; }

    public WebAddressPolicy Policy { get; }

    internal HttpClient Http { get; }

    /// <summary>
    /// Finishes when the program's own server is listening (a server it starts itself); every request waits for it
    /// before it is sent (at most <see cref="WebClientOptions.ReadyTimeout"/>; the request's own deadlines start
    /// after it), and fails as a network error with its message when it fails. Done at once by default.
    /// </summary>
    public Task Ready { get; set; } = Task.CompletedTask;

    private int _inFlight;

    /// <summary>
    /// Requests started and not finished yet (read on any thread): what a test waits for before it runs more frames,
    /// since the requests run on wall time and the frames on game time.
    /// </summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    internal void Began() => Interlocked.Increment(ref _inFlight);

    internal void Ended() => Interlocked.Decrement(ref _inFlight);

    /// <summary>The runtime's web client; a runtime without one is a set-up mistake.</summary>
    public static WebClient Of(Runtime runtime) =>
        runtime.Services.Get<WebClient>() ?? throw new InvalidOperationException("The runtime has no web client; attach one at start-up (runtime.Services.Set(new WebClient(...))).");

    /// <summary>POSTs the form as multipart/form-data. The form is frozen from now on.</summary>
    public WebOperation PostForm(string? address, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        form.Freeze();
        return Started(new WebOperation(this, HttpMethod.Post, address, form));
    }

    /// <summary>A HEAD request: only the status matters.</summary>
    public WebOperation Head(string? address) => Started(new WebOperation(this, HttpMethod.Head, address, null));

    /// <summary>GETs an image and decodes it within the given limits (the client's by default).</summary>
    public WebImageOperation GetImage(string? address, ImageLimits? limits = null) =>
        Started(new WebImageOperation(this, address, limits ?? Options.ImageLimits));

    public void Dispose() => Http.Dispose();

    private static void Positive(TimeSpan span, string name)
    {
        if (span <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(name, span, "A web client's deadline must be longer than zero.");
    }

    private static T Started<T>(T operation) where T : WebOperation
    {
        operation.Start();
        return operation;
    }
}
