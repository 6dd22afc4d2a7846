using Engine;

namespace Brimtoll.Benchmarks.Images;

/// <summary>Card images of 512 x 768 made for the benchmarks, each as the image cache stores it (its own PNG encoding).</summary>
public static class CardImages
{
    public const int Width = 512, Height = 768;

    /// <summary>
    /// "art": flat shapes over a gradient, like the server's card art (compresses well); "photo": the same with noise
    /// in every pixel, the worst case for the decoder's inflate.
    /// </summary>
    public static byte[] Png(string kind)
    {
        var texture = new Texture(Width, Height);
        var rng = new Random(1);
        var p = texture.Pixels;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                int dx = x - 256, dy = y - 300;
                bool disc = dx * dx + dy * dy < 160 * 160;
                bool band = y > 560 && y < 640 && x > 48 && x < 464;
                byte r = disc ? (byte)230 : band ? (byte)250 : (byte)(40 + y / 6);
                byte g = disc ? (byte)180 : band ? (byte)240 : (byte)(30 + x / 8);
                byte b = disc ? (byte)40 : band ? (byte)220 : (byte)120;
                if (kind == "photo")
                {
                    r = (byte)Math.Clamp(r + rng.Next(-12, 13), 0, 255);
                    g = (byte)Math.Clamp(g + rng.Next(-12, 13), 0, 255);
                    b = (byte)Math.Clamp(b + rng.Next(-12, 13), 0, 255);
                }
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = (r, g, b, 255);
            }
        }
        return ImageCodec.EncodePng(texture);
    }
}
