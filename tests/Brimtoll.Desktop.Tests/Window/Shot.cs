using Engine;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>A screenshot of the window, decoded, with the checks the tests make of it.</summary>
public sealed class Shot
{
    public Shot(Texture texture) => Texture = texture;

    public Texture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Texture.Width + x) * 4;
        var p = Texture.Pixels;
        return (p[i], p[i + 1], p[i + 2]);
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour in every channel.</summary>
    public bool Is(int x, int y, (int R, int G, int B) color, int tolerance = 12)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
            return false;
        var c = At(x, y);
        return Math.Abs(c.R - color.R) <= tolerance && Math.Abs(c.G - color.G) <= tolerance && Math.Abs(c.B - color.B) <= tolerance;
    }

    /// <summary>Pixels in the rectangle for which the test holds.</summary>
    public int Count(int x, int y, int w, int h, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
            {
                if (test(At(i, j)))
                    n++;
            }
        }
        return n;
    }

    public static bool Bright((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;

    public override string ToString() => $"{Width} x {Height} screenshot";
}
