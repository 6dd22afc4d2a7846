namespace Engine;

/// <summary>
/// An image download: the body, at most <see cref="ImageLimits.MaxBytes"/> long, decoded as PNG or JPEG within the
/// client's <see cref="ImageLimits"/> on the thread pool. Bytes that do not decode count as a network error whose
/// text is the decoder's message.
/// </summary>
public sealed class WebImageOperation : WebOperation
{
    private readonly ImageLimits _limits;
    private Texture? _texture;

    internal WebImageOperation(WebClient client, string? address, ImageLimits limits)
        : base(client, HttpMethod.Get, address, null) => _limits = limits;

    /// <summary>The decoded image; null unless the download succeeded.</summary>
    public Texture? Texture => IsDone ? _texture : throw new InvalidOperationException("The download has not finished yet; wait until IsDone.");

    private protected override int MaxBodyBytes => _limits.MaxBytes;

    private protected override bool WantsBody(HttpResponseMessage response) => (int)response.StatusCode < 400;

    private protected override void TakeBody(byte[] bytes, int length, HttpResponseMessage response)
    {
        if (ImageCodec.TryDecode(bytes.AsSpan(0, length), out var texture, out string error, _limits))
            _texture = texture;
        else
            FailNetwork(error);
    }
}
