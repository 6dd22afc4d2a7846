/*
 * Turns the current scene into a flat list of draw commands once, in the constructor, and replays
 * it on each Draw. The constructor walks the graphics in draw order, uploads the sprites' textures
 * and breaks texts into lines kept as UTF-8 bytes. Later scene changes do not show, since Draw
 * reads only the list and the fonts. Build and dispose it while the window is open: it owns its
 * textures, while the fonts belong to the caller and must outlive it.
 */
using System.Numerics;
using System.Text;
using Brimtoll.Desktop.Drawing;
using Brimtoll.Desktop.Layout;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Bench;

/// <summary>
/// The benchmark's yardstick: the same sprites, rectangles and text lines as a screen, captured once and then
/// drawn with plain windowing-layer calls (textures, DrawTextEx with cached UTF-8 lines), as a hand-written
/// loop would, with no scene tree, layout or caches in between.
/// </summary>
internal sealed unsafe class HandDrawnScreen : IDisposable
{
    private readonly List<Command> _commands = new();
    private readonly List<Texture2D> _textures = new();
    private readonly FontLibrary _fonts;

    /// <summary>
    /// One record serves three kinds, told apart by Draw in this order: Utf8 set is a text line,
    /// which uses only the position of Dest; else Texture set is a sprite; else a plain rectangle.
    /// </summary>
    private readonly record struct Command(Texture2D? Texture, Rectangle Source, Rectangle Dest, Raylib_cs.Color Color, byte[]? Utf8, int Face, float Size);

    /// <summary>Captures what the runtime's scene shows now, mapped onto the canvas.</summary>
    public HandDrawnScreen(Runtime runtime, CanvasLayout canvas, FontLibrary fonts)
    {
        _fonts = fonts;
        var order = new List<Graphic>();
        DrawOrder.Collect(runtime.Scene, order);
        // Keyed by object identity, so two sprites cut from the same texture object share one
        // upload.
        var uploaded = new Dictionary<Engine.Texture, Texture2D>(ReferenceEqualityComparer.Instance);
        var layout = new TextLayout();
        var runs = new List<LayoutRun>();
        // Allocated once outside the loop, since stackalloc memory is freed only when the method
        // returns.
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var g in order)
        {
            if (g.RectTransform is not { } rt)
                continue;
            rt.GetWorldCorners(corners);
            var tl = canvas.ToWindow(corners[0]);
            // Corners 0 and 2 are opposite: mapped to (10, 20) and (110, 70), they give a
            // rectangle 100 wide and 50 high.
            var br = canvas.ToWindow(corners[2]);
            var dest = new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
            var color = g.DrawColor.ToRaylib();
            if (g is Engine.Image image)
            {
                Texture2D? texture = null;
                var source = new Rectangle(0, 0, 1, 1);
                if (image.Sprite is { } sprite)
                {
                    if (!uploaded.TryGetValue(sprite.Texture, out var t))
                    {
                        // The pixels are pinned only while raylib copies them to the GPU. The
                        // memory is managed, so the temporary image must not be given to
                        // UnloadImage.
                        fixed (byte* p = sprite.Texture.Pixels)
                            t = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = sprite.Texture.Width, Height = sprite.Texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 });
                        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                        uploaded[sprite.Texture] = t;
                        _textures.Add(t);
                    }
                    texture = t;
                    source = sprite.Rect.ToRaylib();
                }
                _commands.Add(new Command(texture, source, dest, color, null, 0, 0));
            }
            else if (g is TextGraphic text)
            {
                // Lines broken once here, as a hand-written screen would keep its strings.
                runs.Clear();
                // The whole text takes the face of its first run, so a rich text that starts bold
                // is captured as bold throughout.
                bool bold = text is RichTextLabel rich && rich.Runs.Count > 0 && rich.Runs[0].Bold;
                string shown = text is RichTextLabel r ? r.PlainText : text.Text ?? "";
                int face = bold ? FontLibrary.Bold : FontLibrary.Regular;
                runs.Add(new LayoutRun(shown, face, text.FontSize, text.Color, false));
                var (min, max) = rt.LocalRect;
                // Lines are broken in the rectangle's own units; the canvas scale is applied only
                // when the command is stored.
                layout.Layout(runs, max.X - min.X, max.Y - min.Y, text.Alignment, text.WordWrap, fonts);
                foreach (var line in layout.Lines)
                {
                    // An empty line has no first or last glyph to look up below.
                    if (line.GlyphCount == 0)
                        continue;
                    var sb = new StringBuilder();
                    int from = layout.Glyphs[line.FirstGlyph].CharIndex;
                    var lastGlyph = layout.Glyphs[line.FirstGlyph + line.GlyphCount - 1];
                    // Both ends are included: first index 6 and last index 10 take 5 characters,
                    // "world" from "hello world".
                    sb.Append(shown, from, lastGlyph.CharIndex + 1 - from);
                    // DrawTextEx reads up to a zero byte, which GetBytes does not add by itself.
                    // Encoding here keeps Draw free of string work.
                    var utf8 = Encoding.UTF8.GetBytes(sb.ToString() + "\0");
                    var at = canvas.ToWindow(corners[0] + new Vector2(line.Left, line.Top + (line.Height - text.FontSize) / 2f));
                    _commands.Add(new Command(null, default, new Rectangle(at.X, at.Y, 0, 0), color, utf8, face, text.FontSize * canvas.Scale));
                }
            }
        }
    }

    public int Commands => _commands.Count;

    public void Draw()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            if (c.Utf8 is { } utf8)
            {
                // Pinned for the call, so the garbage collector cannot move the bytes while native
                // code reads them.
                fixed (byte* p = utf8)
                    Raylib.DrawTextEx(_fonts[c.Face].Font, (sbyte*)p, new Vector2(c.Dest.X, c.Dest.Y), c.Size, 0f, c.Color);
            }
            else if (c.Texture is { } t)
                Raylib.DrawTexturePro(t, c.Source, c.Dest, Vector2.Zero, 0f, c.Color);
            else
                Raylib.DrawRectangleRec(c.Dest, c.Color);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures)
            Raylib.UnloadTexture(t);
    }
}
