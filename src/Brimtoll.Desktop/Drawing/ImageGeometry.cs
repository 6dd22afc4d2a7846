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

    /// <summary>
    /// The pieces that extend an image drawn at <paramref name="dest"/> to the edges of <paramref name="view"/> (the
    /// window, in the same coordinates): the sprite's outermost column or row of pixels stretched over each strip
    /// beside the image, its corner pixels over the corners. Sources sit in the middle of the edge pixels, so
    /// filtering never blends in the next ones. Returns the number of pieces written (up to 8).
    /// </summary>
    public static int Extend(PixelRect source, PixelRect dest, PixelRect view, Span<(PixelRect Source, PixelRect Dest)> pieces)
    {
        const float Thin = 0.01f;
        float left = source.X + 0.5f, right = source.Right - 0.5f, top = source.Y + 0.5f, bottom = source.Bottom - 0.5f;
        // Columns: beside (left), over (the image), beyond (right); rows likewise.
        Span<float> dx = stackalloc float[] { view.X, dest.X, dest.Right, view.Right };
        Span<float> dy = stackalloc float[] { view.Y, dest.Y, dest.Bottom, view.Bottom };
        Span<float> sx = stackalloc float[] { left, source.X, right };
        Span<float> sw = stackalloc float[] { Thin, source.Width, Thin };
        Span<float> sy = stackalloc float[] { top, source.Y, bottom };
        Span<float> sh = stackalloc float[] { Thin, source.Height, Thin };
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1)
                    continue; // the image itself
                var d = new PixelRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                // Nothing beside the image, or only a rounding error's sliver.
                if (d.Width < 0.05f || d.Height < 0.05f)
                    continue;
                pieces[n++] = (new PixelRect(sx[col], sy[row], sw[col], sh[row]), d);
            }
        }
        return n;
    }
}
