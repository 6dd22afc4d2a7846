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

    [Fact]
    public void An_image_extends_to_the_view_by_its_edge_pixels()
    {
        var pieces = new (PixelRect Source, PixelRect Dest)[8];
        // A 100 x 200 sprite drawn over 0..540 x 0..960, in a view 270 wider on each side.
        int n = ImageGeometry.Extend(new PixelRect(0, 0, 100, 200), new PixelRect(0, 0, 540, 960), new PixelRect(-270, 0, 1080, 960), pieces);
        Assert.Equal(2, n);
        var (leftSource, leftDest) = pieces[0];
        Assert.Equal(new PixelRect(-270, 0, 270, 960), leftDest);
        Assert.Equal(0.5f, leftSource.X, 3);                 // the middle of the first column of pixels
        Assert.True(leftSource.Width < 0.1f);
        Assert.Equal(new PixelRect(0, 0, 0.01f, 200).Height, leftSource.Height);
        Assert.Equal(new PixelRect(540, 0, 270, 960), pieces[1].Dest);
        Assert.Equal(99.5f, pieces[1].Source.X, 3);

        // Taller and wider: strips on four sides and the corners' pixels in the corners; nothing when the view is the image.
        n = ImageGeometry.Extend(new PixelRect(0, 0, 100, 200), new PixelRect(0, 0, 540, 960), new PixelRect(-10, -20, 560, 1000), pieces);
        Assert.Equal(8, n);
        Assert.Contains(pieces[..n].ToArray(), p => p.Dest == new PixelRect(-10, -20, 10, 20) && p.Source.X == 0.5f && p.Source.Y == 0.5f);
        Assert.Equal(0, ImageGeometry.Extend(new PixelRect(0, 0, 100, 200), new PixelRect(0, 0, 540, 960), new PixelRect(0, 0, 540, 960.01f), pieces));
    }
}
