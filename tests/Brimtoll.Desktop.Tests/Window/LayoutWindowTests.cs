/*
 * Checks the tests/layout scene in a real window at three sizes: the authored one, a taller one
 * and a wider one. After each resize the test waits for a screenshot in which a bar has reached
 * its new place, then samples pixels inside and just outside the expected rects. The expected
 * colours are the fields below, matched with the tolerance of Shot.Is.
 */
namespace Brimtoll.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class LayoutWindowTests
{
    private static readonly (int, int, int) Red = (208, 32, 32);
    private static readonly (int, int, int) Green = (32, 176, 64);
    private static readonly (int, int, int) CardTop = (224, 48, 48);
    private static readonly (int, int, int) CardBottom = (48, 80, 224);
    private static readonly (int, int, int) Background = (16, 16, 24);
    private static readonly (int, int, int) Bar = (0, 0, 0);

    private readonly PrivateDisplay _display;

    public LayoutWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void Sprites_and_text_are_drawn_at_their_rects_and_the_layout_follows_resizes()
    {
        using var app = new DesktopProgram(_display, "tests/layout");

        // 540 x 960: the authored canvas, one window pixel per canvas pixel.
        var shot = app.Until(s => s.Is(270, 40, Red) && s.Is(270, 920, Green), "the top and bottom bars");
        Assert.True(shot.Is(270, 370, CardTop) && shot.Is(270, 590, CardBottom), "the sprite fills its 160 x 240 rect the right way up");
        Assert.True(shot.Is(185, 480, Background) && shot.Is(355, 480, Background) && shot.Is(270, 355, Background), "nothing is drawn beyond the sprite's rect");
        Assert.True(shot.Count(20, 120, 500, 60, Shot.Bright) > 200, "the greeting is drawn in its rect");
        // Rows 185 to 354 lie between the text's rect, which ends at 180, and the card, which
        // starts at 360, so a single bright pixel here means text has spilled out.
        Assert.Equal(0, shot.Count(0, 185, 540, 170, Shot.Bright));
        Assert.Contains("20 120 500 60|Grüße, señor", app.Texts());

        // Taller: the canvas grows to 540 x 1200; the bottom bar follows the bottom and the card stays centred.
        app.Resize(540, 1200);
        shot = app.Until(s => s.Height == 1200 && s.Is(270, 1160, Green), "the bottom bar at the new bottom");
        Assert.True(shot.Is(270, 40, Red) && shot.Is(270, 920, Background));
        // The canvas gained 240 rows, so the centre moves down by 120: the samples at 370 and 590
        // become 490 and 710.
        Assert.True(shot.Is(270, 490, CardTop) && shot.Is(270, 710, CardBottom), "the card is centred in the taller canvas");
        Assert.Contains("20 120 500 60|Grüße, señor", app.Texts());

        // Wider: the 540 x 960 canvas is centred with bars on both sides.
        app.Resize(1080, 960);
        shot = app.Until(s => s.Width == 1080 && s.Height == 960 && s.Is(540, 40, Red), "the canvas centred in a wide window");
        // The canvas starts at (1080 - 540) / 2 = 270 and ends before 810, so x = 100 and 1000
        // fall outside it, while 280 and 800 are just inside.
        Assert.True(shot.Is(100, 40, Bar) && shot.Is(1000, 920, Bar), "bars beside the canvas");
        Assert.True(shot.Is(280, 40, Red) && shot.Is(800, 920, Green), "the bars span the canvas");
        Assert.True(shot.Is(540, 370, CardTop) && shot.Is(540, 590, CardBottom));
        Assert.True(shot.Count(290, 120, 500, 60, Shot.Bright) > 200);
    }
}
