using Brimtoll.Desktop.Drawing;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// Draws text elements from their cached layouts, glyph by glyph from the atlases: text fields in their colour,
/// rich text runs in theirs (bold from the bold face, italic slanted), input fields with their placeholder
/// while empty and a blinking caret while focused. The element's transform is already on the matrix stack.
/// </summary>
internal sealed class TextDrawer
{
    private const double BlinkSeconds = 0.53;

    private readonly GlyphPainter _painter;
    private readonly TextCache _cache;
    private readonly FontLibrary _fonts;
    private Raylib_cs.Color[] _runColors = new Raylib_cs.Color[8];

    public TextDrawer(FontLibrary fonts)
    {
        _fonts = fonts;
        _painter = new GlyphPainter(fonts);
        _cache = new TextCache(fonts, fonts.FaceOf, () => fonts.BoldIsSynthetic);
    }

    public TextCache Cache => _cache;

    /// <summary>Ends a frame: layouts not drawn for a while are forgotten, an overfull glyph atlas starts over.</summary>
    public void EndFrame()
    {
        _cache.EndFrame();
        _fonts.Atlas.EndFrame();
    }

    public void Draw(TextGraphic g, PixelRect rect, double realTime)
    {
        var field = g as InputField;
        bool placeholder = field is not null && string.IsNullOrEmpty(field.Text) && !string.IsNullOrEmpty(field.Placeholder);
        string text = placeholder ? field!.Placeholder : g.Text ?? "";
        var entry = _cache.Get(g, rect.Width, rect.Height, singleLine: field is not null, text, placeholder);
        var layout = entry.Layout;
        SetRunColors(g, entry, placeholder ? Faded(field!.PlaceholderColor * g.Tint, g) : g.DrawColor);
        _painter.Paint(layout, entry.Runs, _runColors, rect.X, rect.Y);
        if (field is { IsFocused: true } && (realTime % (2 * BlinkSeconds)) < BlinkSeconds)
            DrawCaret(field, layout, rect);
    }

    private static Engine.Color Faded(Engine.Color c, Graphic g) => c with { A = c.A * g.GroupAlpha };

    private void SetRunColors(TextGraphic g, TextCache.Entry entry, Engine.Color plain)
    {
        if (_runColors.Length < entry.Runs.Count)
            _runColors = new Raylib_cs.Color[entry.Runs.Count * 2];
        bool rich = g is RichTextLabel && !entry.Placeholder;
        for (int r = 0; r < entry.Runs.Count; r++)
        {
            var c = plain;
            if (rich)
            {
                var runColor = entry.Runs[r].Color;
                // A run in its own colour still fades with the label.
                c = runColor * g.Tint;
                if (runColor != g.Color)
                    c = c with { A = c.A * g.Color.A };
                c = Faded(c, g);
            }
            _runColors[r] = c.ToRaylib();
        }
    }

    private static void DrawCaret(InputField field, TextLayout layout, PixelRect rect)
    {
        float size = field.FontSize;
        float x = rect.X + (string.IsNullOrEmpty(field.Text) ? CaretStart(field, rect) : layout.CaretX(field.CaretPosition));
        float top = layout.Lines.Count > 0 ? layout.Lines[0].Top + (layout.Lines[0].Height - size) / 2f : 0f;
        var color = field.DrawColor.ToRaylib();
        Raylib.DrawRectangleRec(new Rectangle(x, rect.Y + top, MathF.Max(1.5f, size / 16f), size), color);
    }

    // With the placeholder showing, the caret sits where typed text would start.
    private static float CaretStart(InputField field, PixelRect rect)
    {
        int column = (int)field.Alignment % 3;
        return column switch { 1 => rect.Width / 2f, 2 => rect.Width, _ => 0f };
    }
}
