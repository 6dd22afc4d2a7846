using System.Numerics;
using Brimtoll.Desktop.Drawing;
using Engine;

namespace Brimtoll.Desktop.Tests.Drawing;

public class ImageGeometryTests
{
    [Theory]
    [InlineData(false, 0, 0, 200, 100)]
    [InlineData(true, 75, 0, 50, 100)]     // a 1:2 sprite in a 2:1 rectangle: centred, full height
    public void Sprites_stretch_or_keep_their_shape(bool preserve, float x, float y, float w, float h)
    {
        var rect = ImageGeometry.Fit(new PixelRect(0, 0, 200, 100), new Vector2(10, 20), preserve);
        Assert.Equal(new PixelRect(x, y, w, h), rect);
    }

    [Fact]
    public void Nine_slices_keep_corners_and_stretch_the_rest()
    {
        var pieces = new (PixelRect Source, PixelRect Dest)[9];
        int n = ImageGeometry.NineSlice(new PixelRect(0, 0, 30, 30), new Vector4(10, 10, 10, 10), new PixelRect(100, 100, 200, 80), pieces);
        Assert.Equal(9, n);
        Assert.Equal((new PixelRect(0, 0, 10, 10), new PixelRect(100, 100, 10, 10)), pieces[0]);
        Assert.Equal((new PixelRect(10, 10, 10, 10), new PixelRect(110, 110, 180, 60)), pieces[4]);
        Assert.Equal((new PixelRect(20, 20, 10, 10), new PixelRect(290, 170, 10, 10)), pieces[8]);
        // The pieces tile the destination exactly.
        Assert.Equal(200f * 80f, pieces.Sum(p => p.Dest.Width * p.Dest.Height), 2);
    }

    [Fact]
    public void Nine_slices_shrink_corners_in_a_small_rectangle_and_skip_empty_edges()
    {
        var pieces = new (PixelRect Source, PixelRect Dest)[9];
        int n = ImageGeometry.NineSlice(new PixelRect(0, 0, 30, 30), new Vector4(10, 0, 10, 0), new PixelRect(0, 0, 10, 50), pieces);
        // Only a left and a right column remain, each half the width.
        Assert.Equal(2, n);
        Assert.Equal(new PixelRect(0, 0, 5, 50), pieces[0].Dest);
        Assert.Equal(new PixelRect(5, 0, 5, 50), pieces[1].Dest);
    }
}
