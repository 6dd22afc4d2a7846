using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// A face's atlas made on the processor: glyphs rasterised, packed and their mipmaps made, all without the GPU, so
/// it can be made on another thread while the window opens; <see cref="Upload"/> then makes it a font on the main
/// thread. Mipmaps made here also spare the GPU's mipmap pass, which under a software renderer cost the first font
/// a tenth of a second of shader compiling; they average each 2x2 block as that pass does, so small text looks the
/// same (the window layer's own image mipmaps use a sharper filter that thins small glyphs).
/// </summary>
internal sealed unsafe class FontAtlas
{
    // The window layer's own padding around each glyph of a TrueType atlas.
    private const int Padding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
    }

    /// <summary>The atlas of checked font bytes at <paramref name="size"/> pixels, or null when the window layer cannot read them.</summary>
    public static FontAtlas? Render(byte[] data, int[] codepoints, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (image.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        if (!BoxMipmaps(ref image))
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        return new FontAtlas(size, codepoints.Length, glyphs, recs, image);
    }

    /// <summary>Appends the mipmap levels down to 1x1 to an 8-bit-per-channel image, each texel the mean of a 2x2 block above it.</summary>
    private static bool BoxMipmaps(ref Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0 || image.Mipmaps != 1)
            return false;
        long total = 0;
        int levels = 0;
        for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * channels;
            levels++;
            if (w == 1 && h == 1)
                break;
        }
        var data = (byte*)Raylib.MemRealloc(image.Data, (uint)total);
        if (data is null)
            return false;
        image.Data = data;
        byte* src = data;
        for (int level = 1, w = image.Width, h = image.Height; level < levels; level++)
        {
            int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h * channels;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = src[((long)y0 * w + x0) * channels + c] + src[((long)y0 * w + x1) * channels + c]
                            + src[((long)y1 * w + x0) * channels + c] + src[((long)y1 * w + x1) * channels + c];
                        dst[((long)y * dw + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            src = dst;
            w = dw;
            h = dh;
        }
        image.Mipmaps = levels;
        return true;
    }

    /// <summary>On the main thread, once the window is open: the font, or null when its texture could not be made.</summary>
    public Font? Upload()
    {
        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        _image = default;
        if (texture.Id == 0)
        {
            Discard();
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font { BaseSize = _size, GlyphCount = _count, GlyphPadding = Padding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        // The font owns them now: UnloadFont frees them.
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was made, for an atlas that is not uploaded.</summary>
    public void Discard()
    {
        if (_image.Data is not null)
            Raylib.UnloadImage(_image);
        if (_glyphs is not null)
            Raylib.UnloadFontData(_glyphs, _count);
        if (_recs is not null)
            Raylib.MemFree(_recs);
        _image = default;
        _glyphs = null;
        _recs = null;
    }
}
