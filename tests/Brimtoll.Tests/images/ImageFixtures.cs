using System.Buffers.Binary;
using System.IO.Compression;
using Brimtoll.Tests.Values;
using Engine;
using Engine.Tests.Web;
using SkiaSharp;

namespace Brimtoll.Tests.Images;

/// <summary>Images made in the test: solid colours (told apart by their first pixel), JPEG, and hostile PNG bytes.</summary>
public static class TestImages
{
    public static Texture Solid(int width, int height, byte red, byte green = 40, byte blue = 60)
    {
        var texture = new Texture(width, height);
        for (int i = 0; i < texture.Pixels.Length; i += 4)
            (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]) = (red, green, blue, 255);
        return texture;
    }

    public static byte[] Png(int width, int height, byte red) => ImageCodec.EncodePng(Solid(width, height, red));

    /// <summary>A PNG of random pixels: it does not compress, so cutting it leaves a damaged image.</summary>
    public static byte[] Noise(int width, int height, int seed = 3)
    {
        var texture = new Texture(width, height);
        new Random(seed).NextBytes(texture.Pixels);
        return ImageCodec.EncodePng(texture);
    }

    public static byte[] Jpeg(int width, int height, byte red)
    {
        var texture = Solid(width, height, red);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(texture.Pixels, 0, bitmap.GetPixels(), texture.Pixels.Length);
        using var pixmap = bitmap.PeekPixels()!;
        using var data = pixmap.Encode(new SKJpegEncoderOptions(95, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore))!;
        return data.ToArray();
    }

    /// <summary>A PNG whose header claims the given size, with a first data chunk of the given zlib bytes.</summary>
    public static byte[] PngClaiming(uint width, uint height, byte[]? zlibData = null)
    {
        zlibData ??= [0x78, 0x9C, 0x63, 0x00, 0x00];
        var bytes = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(bytes, "IHDR", header);
        Chunk(bytes, "IDAT", zlibData);
        Chunk(bytes, "IEND", []);
        return bytes.ToArray();
    }

    /// <summary>
    /// A decompression bomb: a well-formed 6000 x 6000 PNG of zeros, about 100 KB that would inflate to 144 MB of
    /// pixels. Each side is under the decoder's 8192, the pixel count over its 16 M.
    /// </summary>
    public static byte[] Bomb() => BombBytes.Value;

    private static readonly Lazy<byte[]> BombBytes = new(MakeBomb);

    private static byte[] MakeBomb()
    {
        const int side = 6000;
        var row = new byte[1 + side * 4];
        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < side; y++)
                zlib.Write(row);
        }
        return PngClaiming(side, side, compressed.ToArray());
    }

    /// <summary>The first pixel's red value of the image cached for an address (the colour a test gave it).</summary>
    public static byte CachedRed(string url) => CachedTexture(url).Pixels[0];

    public static Texture CachedTexture(string url) =>
        ImageCodec.Decode(Convert.FromBase64String(PreferenceStore.GetString(url + "_Image", "")));

    private static void Chunk(List<byte> bytes, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        bytes.AddRange(length);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        bytes.AddRange(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        bytes.AddRange(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}

/// <summary>A component without hooks that hosts the routines of actions under test.</summary>
public sealed class RoutineHost : Component
{
}

/// <summary>
/// A world with a memory preference store, the web client and an active image cache that has had its first frame,
/// talking to the loopback host. The singletons are cleared on the way in and out.
/// </summary>
public sealed class ImageWorld : IDisposable
{
    public readonly World W = new();
    public readonly MemoryKeyValueStore Store;
    public readonly ImageManager Cache;
    public readonly LoopbackHost Host;
    public readonly RoutineHost Runner;

    public ImageWorld(LoopbackHost host, string? settings = null)
    {
        Host = host;
        // Each test starts with no requests counted and answers what it sets up itself.
        Host.Respond(Answers.Status(404));
        ImageManager.myInstance = null;
        ImageDictionary.myInstance = null;
        Store = W.UsePreferences();
        W.Runtime.Services.Set(new WebClient());
        if (settings is not null)
            W.Runtime.Services.Set(SettingsService.FromText(settings));
        Cache = W.Object("Images").AddComponent<ImageManager>();
        Runner = W.Object("Runner").AddComponent<RoutineHost>();
        W.Frames(1);
    }

    public string Url(string path) => Host.Url(path);

    /// <summary>Steps frames (of no length: the manual clock stays put while requests are on the wire) until the condition holds.</summary>
    public void StepUntil(Func<bool> done) => W.Clock.StepUntil(done);

    /// <summary>Starts the action's routine on the runner and steps until it is done.</summary>
    public void Run(ActionBase action, object? parameters = null)
    {
        var routine = Runner.StartRoutine(action.StartAction(parameters));
        StepUntil(() => routine is null || routine.IsDone);
        Assert.True(action.IsDone, "the action did not finish");
    }

    /// <summary>Runs one CacheImage routine to its end.</summary>
    public void CacheNow(string url, string version)
    {
        var routine = Runner.StartRoutine(Cache.CacheImage(url, version));
        StepUntil(() => routine is null || routine.IsDone);
    }

    public T Add<T>(string name) where T : Component, new() => W.Object(name).AddComponent<T>();

    public Binding Text(string name, string value)
    {
        var binding = W.Object(name).AddComponent<Binding>();
        binding.myStringValue = value;
        return binding;
    }

    public int RequestCount => Host.Requests.Count;

    public void Dispose()
    {
        ImageManager.myInstance = null;
        ImageDictionary.myInstance = null;
        W.Dispose();
    }
}
