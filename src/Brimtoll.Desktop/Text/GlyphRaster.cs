using SkiaSharp;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// Rasterises one glyph of a face at the atlas size with the image library: outlines in white with their coverage
/// as alpha, colour glyphs (emoji bitmaps and layers) in their colours, both straight (not premultiplied) alpha as
/// the window layer blends. The bitmap is kept and reused while glyphs fit it.
/// </summary>
internal sealed class GlyphRaster : IDisposable
{
    private readonly ushort[] _glyph = new ushort[1];
    private readonly float[] _width = new float[1];
    private readonly SKRect[] _bounds = new SKRect[1];
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private SKBitmap? _bitmap;

    /// <summary>The glyph's pixels (RGBA, <paramref name="w"/> x <paramref name="h"/> with <paramref name="pad"/> clear pixels round it) and its box's offset from the pen at the baseline.</summary>
    public ReadOnlySpan<byte> Render(FontFace face, int glyph, int size, int pad, out int w, out int h, out float offsetX, out float offsetY)
    {
        using var font = new SKFont(face.Typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
        _glyph[0] = (ushort)glyph;
        font.GetGlyphWidths(_glyph, _width, _bounds);
        var b = _bounds[0];
        if (b.IsEmpty)
        {
            w = h = 0;
            offsetX = offsetY = 0;
            return default;
        }
        int left = (int)MathF.Floor(b.Left), top = (int)MathF.Floor(b.Top);
        w = Math.Min((int)MathF.Ceiling(b.Right) - left + 2 * pad, 4 * size);
        h = Math.Min((int)MathF.Ceiling(b.Bottom) - top + 2 * pad, 4 * size);
        offsetX = left - pad;
        offsetY = top - pad;
        if (_bitmap is null || _bitmap.Width < w || _bitmap.Height < h)
        {
            _bitmap?.Dispose();
            _bitmap = new SKBitmap(new SKImageInfo(Math.Max(w, 2 * size), Math.Max(h, 2 * size), SKColorType.Rgba8888, SKAlphaType.Premul));
        }
        using (var canvas = new SKCanvas(_bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var builder = new SKTextBlobBuilder();
            var run = builder.AllocatePositionedRun(font, 1);
            run.Glyphs[0] = (ushort)glyph;
            run.Positions[0] = new SKPoint(pad - left, pad - top);
            using var blob = builder.Build();
            if (blob is not null)
                canvas.DrawText(blob, 0, 0, _paint);
        }
        return Unpremultiply(w, h);
    }

    private byte[] _pixels = Array.Empty<byte>();

    private ReadOnlySpan<byte> Unpremultiply(int w, int h)
    {
        if (_pixels.Length < w * h * 4)
            _pixels = new byte[w * h * 4];
        var src = _bitmap!.GetPixelSpan();
        int stride = _bitmap.RowBytes;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int s = y * stride + x * 4, d = (y * w + x) * 4;
                byte a = src[s + 3];
                if (a == 0)
                {
                    _pixels[d] = _pixels[d + 1] = _pixels[d + 2] = 255;
                    _pixels[d + 3] = 0;
                    continue;
                }
                _pixels[d] = (byte)Math.Min(255, src[s] * 255 / a);
                _pixels[d + 1] = (byte)Math.Min(255, src[s + 1] * 255 / a);
                _pixels[d + 2] = (byte)Math.Min(255, src[s + 2] * 255 / a);
                _pixels[d + 3] = a;
            }
        }
        return _pixels.AsSpan(0, w * h * 4);
    }

    public void Dispose()
    {
        _bitmap?.Dispose();
        _paint.Dispose();
    }
}
