using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// A face's atlas made on the processor: glyphs rasterised, packed and their mipmaps made, all without the GPU, so
/// it can be made on another thread while the window opens; <see cref="Upload"/> then makes it a font on the main
/// thread. Mipmaps made here also spare the GPU's mipmap pass, which under a software renderer cost the first font
/// a tenth of a second of shader compiling.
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
        Raylib.ImageMipmaps(&image);
        return new FontAtlas(size, codepoints.Length, glyphs, recs, image);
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
