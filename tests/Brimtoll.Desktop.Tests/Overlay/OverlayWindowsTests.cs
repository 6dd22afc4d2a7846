using System.Numerics;
using Brimtoll.Desktop.Overlay;
using Engine;

namespace Brimtoll.Desktop.Tests.Overlay;

public class OverlayWindowsTests
{
    private static readonly PixelRect Start = new(100, 10, 75, 50);
    private static readonly PixelRect WholeWindow = new(0, 0, 75, 50);

    /// <summary>One overlay frame of a window that is its own drag area; returns where it is drawn.</summary>
    private static PixelRect Frame(OverlayWindows w, ref PixelRect kept, Vector2 pointer, bool pressed)
    {
        w.BeginFrame(pointer, pressed);
        kept = w.Place(0, kept);
        w.DragArea(0, kept, WholeWindow);
        return kept;
    }

    [Fact]
    public void A_press_inside_the_drag_area_drags_the_window_until_the_release()
    {
        var w = new OverlayWindows();
        var rect = Start;
        Frame(w, ref rect, new Vector2(110, 20), false);
        Frame(w, ref rect, new Vector2(110, 20), true);
        Assert.True(w.IsDragging(0));
        Assert.Equal(new PixelRect(150, 60, 75, 50), Frame(w, ref rect, new Vector2(160, 70), true));
        Assert.Equal(new PixelRect(150, 60, 75, 50), Frame(w, ref rect, new Vector2(160, 70), false));
        Assert.False(w.IsDragging(0));
        // Moving after the release leaves it where it was dropped.
        Assert.Equal(new PixelRect(150, 60, 75, 50), Frame(w, ref rect, new Vector2(300, 300), false));
    }

    [Fact]
    public void A_press_outside_or_one_already_held_does_not_grab()
    {
        var w = new OverlayWindows();
        var rect = Start;
        Frame(w, ref rect, new Vector2(10, 10), true);
        Assert.False(w.IsDragging(0));
        // Still held from outside when the pointer slides over the window.
        Assert.Equal(Start, Frame(w, ref rect, new Vector2(120, 30), true));
        Assert.False(w.IsDragging(0));
    }
}
