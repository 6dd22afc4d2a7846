/*
 * Checks how CanvasLayout.For fits a logical canvas 540 wide into a window, through a table of
 * window sizes and a round trip of points. In the tested sizes the logical height follows the
 * window between 960 and 1320, and outside that range the rest becomes bars.
 */
using System.Numerics;
using Brimtoll.Desktop.Layout;

namespace Brimtoll.Desktop.Tests.Layout;

public class CanvasLayoutTests
{
    /// <summary>
    /// Example: 1000 by 1000 takes the smaller of 1000/540 and 1000/960, about 1.0417, so the
    /// canvas is 562.5 wide and 218.75 is left on each side.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Windows => new()
    {
        // window w, h → logical height, scale, offset x, offset y
        { 540, 960, 960, 1, 0, 0, 0 },
        { 1080, 1920, 960, 2, 0, 0, 0 },
        { 540, 1200, 1200, 1, 0, 0, 0 },     // taller: the canvas grows, anchors follow
        { 1080, 960, 960, 1, 270, 0, 0 },    // wider: bars left and right
        { 270, 480, 960, 0.5f, 0, 0, 0 },
        { 540, 1500, 1320, 1, 0, 90, 0 },    // taller than 9:22: bars above and below
        { 1000, 1000, 960, 1000 / 960f, (1000 - 540 * 1000 / 960f) / 2, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_is_540_wide_and_fills_the_window_it_can(float w, float h, float logicalHeight, float scale, float offsetX, float offsetY, float unused)
    {
        _ = unused;
        var c = CanvasLayout.For(new Vector2(w, h));
        Assert.Equal(540f, c.Logical.X);
        Assert.Equal(logicalHeight, c.Logical.Y, 3);
        Assert.Equal(scale, c.Scale, 4);
        Assert.Equal(offsetX, c.Offset.X, 2);
        Assert.Equal(offsetY, c.Offset.Y, 2);
        // The canvas lies inside the window, centred.
        var far = c.ToWindow(c.Logical);
        Assert.True(far.X <= w + 0.01f && far.Y <= h + 0.01f);
        // The space right of the canvas must equal the offset on its left, which is what centres
        // it.
        Assert.Equal(w - far.X, c.Offset.X, 2);
    }

    [Fact]
    public void Window_and_canvas_points_map_both_ways()
    {
        var c = CanvasLayout.For(new Vector2(1080, 960));
        Assert.Equal(new Vector2(270, 0), c.ToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(100, 50), c.ToLogical(new Vector2(370, 50)));
        Assert.Equal(new Vector2(123, 456), c.ToLogical(c.ToWindow(new Vector2(123, 456))));
        Assert.True(c.OnCanvas(new Vector2(540, 480)));
        // The canvas starts at x 270 here, so x 100 lies in the left bar.
        Assert.False(c.OnCanvas(new Vector2(100, 480)));
        Assert.Equal(c.ToWindow(new Vector2(10, 20)), Vector2.Transform(new Vector2(10, 20), c.ToWindowMatrix));
    }
}
