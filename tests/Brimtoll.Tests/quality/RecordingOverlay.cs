using Engine;

namespace Brimtoll.Tests.Quality;

/// <summary>An overlay that writes down every call; a window can be given a rectangle to come back at (a drag).</summary>
public sealed class RecordingOverlay : IOverlay
{
    public readonly List<string> Calls = new();
    public PixelRect? DraggedTo;

    public Color Color { get; set; } = Color.White;

    public PixelRect BeginWindow(int id, PixelRect rect, string title)
    {
        Calls.Add($"window {id} {rect} \"{title}\" {Color}");
        return DraggedTo ?? rect;
    }

    public void EndWindow() => Calls.Add("end");

    public void Label(PixelRect rect, string text, OverlayTextStyle style) =>
        Calls.Add($"label {rect} {text} {style.TextColor} {style.Alignment}");

    public void DragArea(PixelRect rect) => Calls.Add($"drag {rect}");
}
