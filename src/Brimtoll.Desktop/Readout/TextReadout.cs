using System.Globalization;
using System.Numerics;
using Engine;

namespace Brimtoll.Desktop.Readout;

/// <summary>
/// The texts on screen, one line each in draw order, for end-to-end tests:
/// "@text X Y W H #RRGGBBAA|text" with the element's bounds in canvas pixels, the colour it is drawn in and the
/// text as shown (markup removed, line breaks as \n). The overlay's labels of the last drawn frame follow the scene's
/// texts in the same form (the trigger monitor, a reload's error).
/// </summary>
public static class TextReadout
{
    public static void Write(Runtime runtime, TextWriter output) => Write(runtime, output, null);

    internal static void Write(Runtime runtime, TextWriter output, IReadOnlyList<Overlay.OverlayLabel>? overlay)
    {
        var order = new List<Graphic>();
        DrawOrder.Collect(runtime.Scene, order);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var g in order)
        {
            if (g is not TextGraphic text || text.RectTransform is not { } rect || text.DrawColor.A <= 0f)
                continue;
            rect.GetWorldCorners(corners);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var c in corners)
            {
                minX = Math.Min(minX, c.X);
                minY = Math.Min(minY, c.Y);
                maxX = Math.Max(maxX, c.X);
                maxY = Math.Max(maxY, c.Y);
            }
            string shown = text is RichTextLabel rich ? rich.PlainText : text.Text ?? "";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"@text {minX:0.#} {minY:0.#} {maxX - minX:0.#} {maxY - minY:0.#} {text.DrawColor}|{shown.Replace("\n", "\\n")}"));
        }
        foreach (var label in overlay ?? [])
        {
            var r = label.Rect;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"@text {r.X:0.#} {r.Y:0.#} {r.Width:0.#} {r.Height:0.#} {label.Color}|{label.Text.Replace("\n", "\\n")}"));
        }
        output.WriteLine("@texts end");
    }
}
