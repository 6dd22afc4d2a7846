using System.Numerics;
using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// The glyphs drawn so far, rasterised at <see cref="Size"/> pixels when first drawn and packed on shelves into
/// pages of <see cref="PageSize"/> squared; a full page opens the next. A page's new glyphs go to the GPU in one
/// upload before they are drawn (<see cref="Upload"/>), with its mipmaps made again, so every size scales from the
/// one raster. Past <see cref="MaxPages"/> the atlas starts over at the end of a frame (<see cref="EndFrame"/>).
/// The common characters of the default faces are rasterised, and their pages' mipmaps made, on the thread that
/// prepares the fonts (<see cref="Preload"/>), so the first frame draws from one upload per page.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int Size = 64;
    public const int PageSize = 1024;
    public const int MaxPages = 12;
    private const int Padding = 4;

    /// <summary>Where a glyph lies: its page, its rectangle there and its box's offset from the pen at the atlas size.</summary>
    public readonly record struct Slot(int Page, Rectangle Source, Vector2 Offset, bool Color);

    private sealed class Page
    {
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 4];
        public Texture2D Texture;
        public bool Dirty;
        public int DirtyTop = PageSize, DirtyBottom;
        public int ShelfX, ShelfY, ShelfHeight;
        // The page with its mipmaps appended, made before the window opened; uploaded whole, then dropped.
        public byte[]? Mipmapped;
        public int Levels;
    }

    private readonly Dictionary<long, Slot> _slots = new();
    private readonly List<Page> _pages = new();
    private readonly GlyphRaster _raster = new();
    private FontSet _faces;
    private bool _gpu;

    public GlyphAtlas(FontSet faces, bool gpu)
    {
        _faces = faces;
        _gpu = gpu;
    }

    /// <summary>
    /// Off the main thread, before the window opens: an atlas without textures holding the faces' glyphs for
    /// <paramref name="codepoints"/>, their pages' mipmaps made; <see cref="Adopt"/> takes it over once the window is open.
    /// </summary>
    public static GlyphAtlas Preload(FontSet faces, int[] faceNumbers, IEnumerable<int> codepoints)
    {
        var atlas = new GlyphAtlas(faces, gpu: false);
        foreach (int cp in codepoints)
        {
            foreach (int face in faceNumbers)
            {
                if (faces[face] is { } f && f.TryGlyph(cp, out uint glyph))
                    atlas.Get(face, (int)glyph);
            }
        }
        foreach (var page in atlas._pages)
        {
            (page.Mipmapped, page.Levels) = BoxMipmaps(page.Pixels);
            page.Dirty = false;
        }
        return atlas;
    }

    /// <summary>On the main thread: a preloaded atlas drawing for <paramref name="faces"/> (whose default faces it was made with), its pages uploaded.</summary>
    public GlyphAtlas Adopt(FontSet faces, bool gpu)
    {
        _faces = faces;
        _gpu = gpu;
        foreach (var page in _pages)
        {
            if (gpu && page.Mipmapped is { } data)
            {
                fixed (byte* p = data)
                {
                    var image = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = page.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                    page.Texture = Raylib.LoadTextureFromImage(image);
                }
                Raylib.SetTextureFilter(page.Texture, TextureFilter.Trilinear);
            }
            page.Mipmapped = null;
        }
        return this;
    }

    /// <summary>A page's pixels with the mipmap levels down to 1x1 appended, each texel the mean of a 2x2 block above it, and the number of levels.</summary>
    private static (byte[] Data, int Levels) BoxMipmaps(byte[] page)
    {
        long total = 0;
        int levels = 0;
        for (int w = PageSize; ; w = Math.Max(1, w / 2))
        {
            total += (long)w * w * 4;
            levels++;
            if (w == 1)
                break;
        }
        var data = new byte[total];
        page.CopyTo(data, 0);
        long src = 0;
        for (int level = 1, w = PageSize; level < levels; level++)
        {
            int dw = Math.Max(1, w / 2);
            long dst = src + (long)w * w * 4;
            for (int y = 0; y < dw; y++)
            {
                for (int x = 0; x < dw; x++)
                {
                    for (int c = 0; c < 4; c++)
                    {
                        long a = src + ((2L * y) * w + 2 * x) * 4 + c, b = a + (long)w * 4;
                        data[dst + ((long)y * dw + x) * 4 + c] = (byte)((data[a] + data[a + 4] + data[b] + data[b + 4] + 2) >> 2);
                    }
                }
            }
            src = dst;
            w = dw;
        }
        return (data, levels);
    }

    /// <summary>Glyphs rasterised so far (for tests and the benchmark: a steady frame adds none).</summary>
    public int Rasterised { get; private set; }

    public int Pages => _pages.Count;

    public Texture2D Texture(int page) => _pages[page].Texture;

    /// <summary>The glyph's slot, rasterised now when it is new.</summary>
    public Slot Get(int face, int glyph)
    {
        long key = ((long)face << 32) | (uint)glyph;
        if (_slots.TryGetValue(key, out var slot))
            return slot;
        slot = Add(face, glyph);
        _slots[key] = slot;
        return slot;
    }

    private Slot Add(int face, int glyph)
    {
        var font = _faces[face];
        if (font is null)
            return new Slot(-1, default, default, false);
        var pixels = _raster.Render(font, glyph, Size, Padding, out int w, out int h, out float ox, out float oy);
        Rasterised++;
        if (w == 0 || h == 0)
            return new Slot(-1, default, default, font.Color);
        var (page, x, y) = Place(w, h);
        var p = _pages[page];
        for (int row = 0; row < h; row++)
            pixels.Slice(row * w * 4, w * 4).CopyTo(p.Pixels.AsSpan(((y + row) * PageSize + x) * 4));
        p.Dirty = true;
        p.DirtyTop = Math.Min(p.DirtyTop, y);
        p.DirtyBottom = Math.Max(p.DirtyBottom, y + h);
        return new Slot(page, new Rectangle(x, y, w, h), new Vector2(ox, oy), font.Color);
    }

    private (int Page, int X, int Y) Place(int w, int h)
    {
        if (_pages.Count > 0)
        {
            var p = _pages[^1];
            if (p.ShelfX + w > PageSize)
            {
                p.ShelfY += p.ShelfHeight;
                p.ShelfX = 0;
                p.ShelfHeight = 0;
            }
            if (p.ShelfY + h <= PageSize)
            {
                int x = p.ShelfX;
                p.ShelfX += w;
                p.ShelfHeight = Math.Max(p.ShelfHeight, h);
                return (_pages.Count - 1, x, p.ShelfY);
            }
        }
        var page = new Page();
        for (int i = 0; i < page.Pixels.Length; i += 4)
            page.Pixels[i] = page.Pixels[i + 1] = page.Pixels[i + 2] = 255;
        if (_gpu)
        {
            fixed (byte* data = page.Pixels)
            {
                var image = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                page.Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.GenTextureMipmaps(ref page.Texture);
            Raylib.SetTextureFilter(page.Texture, TextureFilter.Trilinear);
        }
        _pages.Add(page);
        page.ShelfX = w;
        page.ShelfHeight = h;
        return (_pages.Count - 1, 0, 0);
    }

    /// <summary>Sends the rows of the pages that gained glyphs to the GPU, with the pages' mipmaps made again.</summary>
    public void Upload()
    {
        foreach (var p in _pages)
        {
            if (!p.Dirty)
                continue;
            p.Dirty = false;
            int top = p.DirtyTop, rows = p.DirtyBottom - p.DirtyTop;
            (p.DirtyTop, p.DirtyBottom) = (PageSize, 0);
            if (!_gpu || p.Texture.Id == 0 || rows <= 0)
                continue;
            fixed (byte* data = p.Pixels)
                Raylib.UpdateTextureRec(p.Texture, new Rectangle(0, top, PageSize, rows), data + (long)top * PageSize * 4);
            Raylib.GenTextureMipmaps(ref p.Texture);
        }
    }

    /// <summary>Ends a frame: an atlas past its pages starts over, its glyphs rasterised again as they are drawn.</summary>
    public void EndFrame()
    {
        if (_pages.Count <= MaxPages)
            return;
        Clear();
    }

    private void Clear()
    {
        foreach (var p in _pages)
        {
            if (_gpu && p.Texture.Id != 0)
                Raylib.UnloadTexture(p.Texture);
        }
        _pages.Clear();
        _slots.Clear();
    }

    public void Dispose()
    {
        Clear();
        _raster.Dispose();
        _gpu = false;
    }
}
