using System.Net;

namespace Engine;

/// <summary>
/// One web request in flight: a routine yields it and resumes on the first frame at which <see cref="IsDone"/> is
/// true. The request runs on the thread pool; the only thing shared with the main thread is the finished flag,
/// written last, after every result. Results are read on the main thread once the operation is done.
/// Disposing it cancels the request (a routine that owns it with <c>using</c> cancels it when it is stopped).
/// <para>
/// Outcomes: a network error (no connection, name resolution, a transfer that broke off, an address the
/// <see cref="WebAddressPolicy"/> refuses, an answer over its size cap, a deadline passed, cancellation), an HTTP error (status 400 or
/// higher, with the body's text), or success. <see cref="Error"/> says what went wrong; <see cref="IsRefused"/> tells
/// the client's own refusals apart. Nothing is logged here: the caller knows what the request was for and logs a
/// failure once, as its own (the image cache's line, the game server's outage line).
/// </para>
/// </summary>
public class WebOperation : IPendingOperation, IDisposable, IThreadPoolWorkItem
{
    private readonly WebClient _client;
    private readonly CancellationTokenSource _cancel;
    private bool _finished;
    private bool _disposed;
    private bool _isRefused;
    private bool _isNetworkError;
    private bool _isHttpError;
    private int _statusCode;
    private string _error = "";
    private string _text = "";
    // Which deadline passed: set on the request's own flow, read on it after the cancellation.
    private bool _firstByteMissed;
    private bool _answered;

    internal WebOperation(WebClient client, HttpMethod method, string? address, WebForm? form)
    {
        _client = client;
        // Its deadline (set once the request is sent) runs on the client's clock.
        _cancel = new CancellationTokenSource(System.Threading.Timeout.InfiniteTimeSpan, client.Options.Time);
        Method = method;
        Address = address ?? "";
        Form = form;
    }

    internal HttpMethod Method { get; }

    /// <summary>The answer's headers have come (tests step a deadline's clock only after what they watch).</summary>
    internal bool HasHeaders => Volatile.Read(ref _answered);

    internal string Address { get; }

    internal WebForm? Form { get; }

    /// <summary>True once the request has finished, failed or been cancelled.</summary>
    public bool IsDone => Volatile.Read(ref _finished);

    public bool IsNetworkError => Result(_isNetworkError);

    /// <summary>
    /// A network error of the client's own making: the address or a redirect refused by the <see cref="WebAddressPolicy"/>,
    /// or an answer over its size cap.
    /// </summary>
    public bool IsRefused => Result(_isRefused);

    /// <summary>The answer's status was 400 or higher.</summary>
    public bool IsHttpError => Result(_isHttpError);

    /// <summary>Neither a network error nor an HTTP error.</summary>
    public bool IsSuccess => Result(!_isNetworkError && !_isHttpError);

    /// <summary>The answer's status; 0 when none came.</summary>
    public int StatusCode => Result(_statusCode);

    /// <summary>What went wrong, or empty text.</summary>
    public string Error => Result(_error);

    /// <summary>The answer's body as text (empty for HEAD, images and network errors).</summary>
    public string Text => Result(_text);

    public void Dispose()
    {
        if (_disposed)
            return;
        Volatile.Write(ref _disposed, true);
        if (!Volatile.Read(ref _finished))
            _cancel.Cancel();
    }

    internal void Start()
    {
        _client.Began();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute() => _ = RunAsync();

    /// <summary>Largest body this operation reads.</summary>
    private protected virtual int MaxBodyBytes => _client.Options.MaxTextBytes;

    /// <summary>Whether a body is read at all for this answer.</summary>
    private protected virtual bool WantsBody(HttpResponseMessage response) => Method != HttpMethod.Head;

    /// <summary>Turns the body into the operation's result (runs on the thread pool).</summary>
    private protected virtual void TakeBody(byte[] bytes, int length, HttpResponseMessage response) =>
        _text = ResponseBody.Decode(bytes.AsSpan(0, length), response.Content.Headers.ContentType?.CharSet);

    private protected void FailNetwork(string error)
    {
        _isNetworkError = true;
        _error = error;
    }

    private async Task RunAsync()
    {
        var options = _client.Options;
        try
        {
            var ready = _client.Ready;
            // A start that failed fails every request with its reason, not only those that were waiting for it.
            if (!ready.IsCompletedSuccessfully)
            {
                try
                {
                    await ready.WaitAsync(options.ReadyTimeout, options.Time, _cancel.Token).ConfigureAwait(false);
                }
                catch (TimeoutException) when (!ready.IsCompleted)
                {
                    FailNetwork($"the program's own server did not start within {Seconds(options.ReadyTimeout)} seconds");
                    return;
                }
                catch (OperationCanceledException) when (ready.IsCanceled)
                {
                    FailNetwork("the program's own server was stopped before it started");
                    return;
                }
            }
            // The whole exchange's deadline, the body included, runs from here: a slow start is not the server's answer.
            _cancel.CancelAfter(options.Timeout);
            await SendAsync(_cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (Volatile.Read(ref _disposed))
        {
            FailNetwork("the request was cancelled");
        }
        catch (OperationCanceledException) when (_answered)
        {
            FailNetwork($"the answer did not finish within {Seconds(options.Timeout)} seconds");
        }
        catch (OperationCanceledException)
        {
            FailNetwork($"no answer within {Seconds(_firstByteMissed ? options.FirstByteTimeout : options.Timeout)} seconds");
        }
        catch (Exception e)
        {
            FailNetwork(e.Message);
        }
        finally
        {
            // The deadline's timer would otherwise stay queued for its whole span after the request is over.
            _cancel.CancelAfter(System.Threading.Timeout.InfiniteTimeSpan);
            // Uncounted before it shows as done, so whoever sees it done never finds it still in flight.
            _client.Ended();
            Volatile.Write(ref _finished, true);
        }
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Sends one request and waits for its answer's headers, within the first byte's deadline as well as the whole
    /// exchange's; the body is read afterwards under the whole one alone.
    /// </summary>
    private async Task<HttpResponseMessage> HeadersAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        using var firstByte = new CancellationTokenSource(_client.Options.FirstByteTimeout, _client.Options.Time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancel, firstByte.Token);
        try
        {
            return await _client.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            _firstByteMissed = true;
            throw;
        }
    }

    private async Task SendAsync(CancellationToken cancel)
    {
        var policy = _client.Policy;
        var uri = policy.Check(Address, out string problem);
        if (uri is null)
        {
            Refuse(problem);
            return;
        }
        var method = Method;
        bool withBody = Form is not null;
        List<Uri>? visited = null;
        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(method, uri);
            if (withBody)
                request.Content = MultipartFormEncoding.Content(Form!);
            using var response = await HeadersAsync(request, cancel).ConfigureAwait(false);
            if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
            {
                if (redirects == _client.Options.MaxRedirects)
                {
                    FailNetwork($"more than {_client.Options.MaxRedirects} redirects");
                    return;
                }
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                // A redirect back to an address already asked is a loop: following it out to the cap only loads the server.
                (visited ??= new List<Uri>(2)).Add(uri);
                if (visited.Contains(next))
                {
                    FailNetwork("the redirects go round in a loop");
                    return;
                }
                if (!policy.Check(next, out problem))
                {
                    Refuse(problem);
                    return;
                }
                // As browsers do: 301, 302 and 303 turn a POST into a GET without a body; 307 and 308 repeat it.
                if (response.StatusCode == HttpStatusCode.SeeOther && method != HttpMethod.Head
                    || method == HttpMethod.Post && response.StatusCode is HttpStatusCode.MovedPermanently or HttpStatusCode.Found)
                {
                    method = HttpMethod.Get;
                    withBody = false;
                }
                uri = next;
                continue;
            }
            Volatile.Write(ref _answered, true);
            _statusCode = (int)response.StatusCode;
            if (_statusCode >= 400)
            {
                _isHttpError = true;
                _error = $"HTTP {_statusCode} {response.ReasonPhrase}".TrimEnd();
            }
            if (!WantsBody(response))
                return;
            var (bytes, length, tooLong) = await ResponseBody.ReadAsync(response.Content, MaxBodyBytes, cancel).ConfigureAwait(false);
            if (bytes is null)
            {
                _isHttpError = false;
                Refuse(tooLong);
                return;
            }
            TakeBody(bytes, length, response);
            return;
        }
    }

    private void Refuse(string problem)
    {
        FailNetwork(problem);
        _isRefused = true;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private T Result<T>(T value) =>
        Volatile.Read(ref _finished) ? value : throw new InvalidOperationException("The web request has not finished yet; wait until IsDone.");
}
