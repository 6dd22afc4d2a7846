using System.Numerics;
using System.Text;
using Brimtoll.Desktop.Drawing;
using Brimtoll.Desktop.Layout;
using Brimtoll.Desktop.Text;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.TestHost.Bench;

/// <summary>
/// The benchmark's yardstick: the same sprites, rectangles and text lines as a screen, captured once and then
/// drawn with plain windowing-layer calls (DrawTexturePro and DrawTextPro with cached UTF-8 lines, each at its
/// position, size and rotation on the window), as a hand-written loop would, with no scene tree, layout or caches
/// in between. A turned card is drawn turned, as the program draws it.
/// </summary>
internal sealed unsafe class HandDrawnScreen : IDisposable
{
    private readonly List<Command> _commands = new();
    private readonly List<Texture2D> _textures = new();
    private readonly FontLibrary _fonts;

    private readonly record struct Command(Texture2D? Texture, Rectangle Source, Rectangle Dest, float Rotation, Raylib_cs.Color Color, byte[]? Utf8, int Face, float Size);

    /// <summary>Captures what the runtime's scene shows now, mapped onto the canvas.</summary>
    public HandDrawnScreen(Runtime runtime, CanvasLayout canvas, FontLibrary fonts)
    {
        _fonts = fonts;
        var order = new List<Graphic>();
        DrawOrder.Collect(runtime.Scene, order);
        var uploaded = new Dictionary<Engine.Texture, Texture2D>(ReferenceEqualityComparer.Instance);
        var layout = new TextLayout();
        var runs = new List<LayoutRun>();
        foreach (var g in order)
        {
            if (g.RectTransform is not { } rt)
                continue;
            // Where the element's rectangle lands on the window: its top-left corner, its scale and its turn.
            var toWindow = rt.WorldMatrix * canvas.ToWindowMatrix;
            float scaleX = new Vector2(toWindow.M11, toWindow.M12).Length(), scaleY = new Vector2(toWindow.M21, toWindow.M22).Length();
            float rotation = MathF.Atan2(toWindow.M12, toWindow.M11) * 180f / MathF.PI;
            var (min, max) = rt.LocalRect;
            var tl = Vector2.Transform(min, toWindow);
            var dest = new Rectangle(tl.X, tl.Y, (max.X - min.X) * scaleX, (max.Y - min.Y) * scaleY);
            var color = g.DrawColor.ToRaylib();
            if (g is Engine.Image image)
            {
                Texture2D? texture = null;
                var source = new Rectangle(0, 0, 1, 1);
                if (image.Sprite is { } sprite)
                {
                    if (!uploaded.TryGetValue(sprite.Texture, out var t))
                    {
                        fixed (byte* p = sprite.Texture.Pixels)
                            t = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = sprite.Texture.Width, Height = sprite.Texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 });
                        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                        uploaded[sprite.Texture] = t;
                        _textures.Add(t);
                    }
                    texture = t;
                    source = sprite.Rect.ToRaylib();
                }
                _commands.Add(new Command(texture, source, dest, rotation, color, null, 0, 0));
            }
            else if (g is TextGraphic text)
            {
                // Lines broken once here, as a hand-written screen would keep its strings.
                runs.Clear();
                // The face as the program picks it: the text's own font, else the bold face for bold text.
                bool bold = text is RichTextLabel rich ? rich.Runs.Count > 0 && rich.Runs[0].Bold : text.Bold;
                string shown = text is RichTextLabel r ? r.PlainText : text.Text ?? "";
                int face = bold && text.Font is null ? FontLibrary.Bold : fonts.FaceOf(text.Font);
                runs.Add(new LayoutRun(shown, face, text.FontSize, text.Color, false));
                layout.Layout(runs, max.X - min.X, max.Y - min.Y, text.Alignment, text.WordWrap, fonts);
                foreach (var line in layout.Lines)
                {
                    if (line.GlyphCount == 0)
                        continue;
                    var sb = new StringBuilder();
                    int from = layout.Glyphs[line.FirstGlyph].CharIndex;
                    var lastGlyph = layout.Glyphs[line.FirstGlyph + line.GlyphCount - 1];
                    sb.Append(shown, from, lastGlyph.CharIndex + 1 - from);
                    var utf8 = Encoding.UTF8.GetBytes(sb.ToString() + "\0");
                    var at = Vector2.Transform(min + new Vector2(line.Left, line.Top + (line.Height - text.FontSize) / 2f), toWindow);
                    _commands.Add(new Command(null, default, new Rectangle(at.X, at.Y, 0, 0), rotation, color, utf8, face, text.FontSize * scaleY));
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
                fixed (byte* p = utf8)
                    Raylib.DrawTextPro(_fonts.WindowFont(c.Face), (sbyte*)p, new Vector2(c.Dest.X, c.Dest.Y), Vector2.Zero, c.Rotation, c.Size, 0f, c.Color);
            }
            else if (c.Texture is { } t)
                Raylib.DrawTexturePro(t, c.Source, c.Dest, Vector2.Zero, c.Rotation, c.Color);
            else
                Raylib.DrawRectanglePro(c.Dest, Vector2.Zero, c.Rotation, c.Color);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures)
            Raylib.UnloadTexture(t);
    }
}
