using System.Runtime.InteropServices;
using SkiaSharp;
using HbBlob = HarfBuzzSharp.Blob;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// One font as text uses it: the shaping engine's view of it (glyphs, advances, ligatures, mark places) and the
/// image library's (glyph outlines and colour bitmaps, rasterised into the atlas on demand). Made off the main
/// thread; nothing here touches the GPU.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly HbBlob _blob;
    private readonly HbFace _face;
    private IntPtr _copy;

    private FontFace(string name, SKTypeface typeface, HbBlob blob, HbFace face, IntPtr copy, bool color)
    {
        Name = name;
        Typeface = typeface;
        _blob = blob;
        _face = face;
        _copy = copy;
        Shaping = new HbFont(face);
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        Color = color;
    }

    public string Name { get; }

    public SKTypeface Typeface { get; }

    public HbFont Shaping { get; }

    public int UnitsPerEm { get; }

    /// <summary>A colour font (emoji): its glyphs keep their colours and take only the text's opacity.</summary>
    public bool Color { get; }

    /// <summary>Checked font bytes (<see cref="FontFile.Check"/>) as a face, or null when the font engine cannot open them.</summary>
    public static FontFace? FromBytes(byte[] data, string name)
    {
        var typeface = SKTypeface.FromData(SKData.CreateCopy(data));
        if (typeface is null || typeface.GlyphCount == 0)
        {
            typeface?.Dispose();
            return null;
        }
        // The shaping engine reads the bytes where they lie, so they are copied out of the managed heap.
        var copy = Marshal.AllocHGlobal(data.Length);
        Marshal.Copy(data, 0, copy, data.Length);
        var blob = new HbBlob(copy, data.Length, HarfBuzzSharp.MemoryMode.ReadOnly);
        return Make(name, typeface, blob, 0, copy, color: false);
    }

    /// <summary>A font of a system or bundled file (face <paramref name="index"/> of a collection), or null when it cannot be opened.</summary>
    public static FontFace? FromFile(string path, int index, bool color)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 64L << 20)
                return null;
            var typeface = SKTypeface.FromFile(path, index);
            if (typeface is null || typeface.GlyphCount == 0)
            {
                typeface?.Dispose();
                return null;
            }
            return Make(path, typeface, HbBlob.FromFile(path), index, IntPtr.Zero, color);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private static FontFace? Make(string name, SKTypeface typeface, HbBlob blob, int index, IntPtr copy, bool color)
    {
        var face = new HbFace(blob, index);
        if (face.GlyphCount == 0)
        {
            face.Dispose();
            blob.Dispose();
            typeface.Dispose();
            if (copy != IntPtr.Zero)
                Marshal.FreeHGlobal(copy);
            return null;
        }
        return new FontFace(name, typeface, blob, face, copy, color);
    }

    /// <summary>The face's glyph for a codepoint, or false when it has none.</summary>
    public bool TryGlyph(int codepoint, out uint glyph) => Shaping.TryGetNominalGlyph(codepoint, out glyph) && glyph != 0;

    /// <summary>The advance of a glyph at <paramref name="size"/> pixels.</summary>
    public float Advance(uint glyph, float size) => Shaping.GetHorizontalGlyphAdvance(glyph) * size / UnitsPerEm;

    public void Dispose()
    {
        Shaping.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
        if (_copy != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(_copy);
            _copy = IntPtr.Zero;
        }
    }
}
