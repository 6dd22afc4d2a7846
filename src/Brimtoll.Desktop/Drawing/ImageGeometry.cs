using System.Numerics;
using Engine;

namespace Brimtoll.Desktop.Drawing;

/// <summary>Where an image's sprite goes in its rectangle: stretched, fitted keeping its proportions, or nine-sliced.</summary>
public static class ImageGeometry
{
    /// <summary>The part of <paramref name="rect"/> the sprite covers: all of it, or the largest centred part of the sprite's shape.</summary>
    public static PixelRect Fit(PixelRect rect, Vector2 spriteSize, bool preserveAspect)
    {
        if (!preserveAspect || spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        float scale = Math.Min(rect.Width / spriteSize.X, rect.Height / spriteSize.Y);
        float w = spriteSize.X * scale, h = spriteSize.Y * scale;
        return new PixelRect(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
    }

    /// <summary>
    /// The nine (source, destination) pieces of a sliced sprite, row by row from the top-left; pieces of zero size
    /// are left out. Corners keep their pixel size unless the rectangle is too small, then they shrink evenly.
    /// Returns the number of pieces written.
    /// </summary>
    public static int NineSlice(PixelRect source, Vector4 border, PixelRect dest, Span<(PixelRect Source, PixelRect Dest)> pieces)
    {
        float l = border.X, t = border.Y, r = border.Z, b = border.W;
        float sx = l + r > dest.Width && l + r > 0 ? dest.Width / (l + r) : 1f;
        float sy = t + b > dest.Height && t + b > 0 ? dest.Height / (t + b) : 1f;
        Span<float> srcX = stackalloc float[] { source.X, source.X + l, source.Right - r, source.Right };
        Span<float> srcY = stackalloc float[] { source.Y, source.Y + t, source.Bottom - b, source.Bottom };
        Span<float> dstX = stackalloc float[] { dest.X, dest.X + l * sx, dest.Right - r * sx, dest.Right };
        Span<float> dstY = stackalloc float[] { dest.Y, dest.Y + t * sy, dest.Bottom - b * sy, dest.Bottom };
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var s = new PixelRect(srcX[col], srcY[row], srcX[col + 1] - srcX[col], srcY[row + 1] - srcY[row]);
                var d = new PixelRect(dstX[col], dstY[row], dstX[col + 1] - dstX[col], dstY[row + 1] - dstY[row]);
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0)
                    continue;
                pieces[n++] = (s, d);
            }
        }
        return n;
    }
}
