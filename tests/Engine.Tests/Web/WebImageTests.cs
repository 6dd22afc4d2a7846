/*
 * Downloads images from a loopback host through WebClient.GetImage and checks the decoded texture
 * or the error that replaces it. Each test sets the host's answer first, then calls Get, which
 * runs frames until the waiting routine resumes, so the operation has ended when the assertions
 * read it.
 */
namespace Engine.Tests.Web;

/// <summary>Image downloads: decoded on the way in, within the decoder's limits.</summary>
public sealed class WebImageTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private readonly LoopbackHost _host;
    private readonly TestWorld _w = new();
    private readonly WebClient _client = new();
    private readonly Waiter _waiter;

    public WebImageTests(LoopbackHostFixture fixture)
    {
        _host = fixture.Host;
        _waiter = _w.Object("waiter").AddComponent<Waiter>();
    }

    public void Dispose()
    {
        _w.Dispose();
        _client.Dispose();
    }

    /// <summary>
    /// Fills the texture with one opaque colour, four bytes to a pixel, so a test can recognise it
    /// from the first four bytes after decoding.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var texture = new Texture(width, height);
        for (int i = 0; i < texture.Pixels.Length; i += 4)
            (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]) = (200, 30, 40, 255);
        return ImageCodec.EncodePng(texture);
    }

    private WebImageOperation Get(string path, ImageLimits? limits = null)
    {
        var op = _client.GetImage(_host.Url(path), limits);
        _waiter.Wait(op);
        // ResumedAtFrame is not reset here, which works because each test case has its own waiter,
        // starting at -1, and calls Get once; a second call would return at once.
        _w.Clock.StepUntil(() => _waiter.ResumedAtFrame >= 0);
        return op;
    }

    [Fact]
    public void A_png_arrives_decoded()
    {
        _host.Respond(Answers.Bytes(Png(3, 2), "image/png"));

        var op = Get("/images/card.png");

        Assert.True(op.IsSuccess);
        Assert.Equal((3, 2), (op.Texture!.Width, op.Texture.Height));
        Assert.Equal([200, 30, 40, 255], op.Texture.Pixels.Take(4));
        Assert.Equal("GET", Assert.Single(_host.Requests).Method);
    }

    [Theory]
    [InlineData("not an image", "The bytes are not a PNG or JPEG image.")]
    [InlineData("too many pixels", "The image is 16 x 16 pixels; at most 8 on a side")]
    [InlineData("too many bytes", "the answer is")]
    [InlineData("status 404", "HTTP 404 Not Found")]
    public void What_does_not_decode_within_the_limits_fails_without_a_texture(string fault, string error)
    {
        // The 16 x 16 image breaks only the 8 pixel limit, and the 5000 byte answer exceeds the
        // 4096 byte one.
        var limits = new ImageLimits { MaxDimension = 8, MaxBytes = 4096 };
        _host.Respond(fault switch
        {
            "not an image" => Answers.Text("SUCCESS=YES", "image/png"),
            "too many pixels" => Answers.Bytes(Png(16, 16), "image/png"),
            "too many bytes" => Answers.Bytes(new byte[5000], "image/png"),
            _ => Answers.Status(404, "no such card"),
        });

        var op = Get("/images/card.png", limits);

        Assert.False(op.IsSuccess);
        Assert.Equal(fault == "status 404", op.IsHttpError);
        Assert.Null(op.Texture);
        Assert.StartsWith(error, op.Error);
        // Only the oversized answer counts as refused; an image with too large a side fails
        // without that flag.
        Assert.Equal(fault == "too many bytes", op.IsRefused);
        Assert.Empty(_w.Log.Entries); // the caller's to log
    }
}
