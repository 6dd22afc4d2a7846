/*
 * Plays the game in a window through key presses and judges movement and fading from screenshot
 * pixels and the list of drawn texts. Each test opens its own app with Table, brings it to a known
 * state, then steps frames or time before looking. Pixel positions and frame counts are fixed
 * numbers, so a change to the card's layout or to the timing of its animations means changing them
 * too. The shared xUnit collection keeps these tests from running in parallel with each other.
 */
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The card in flight and what fades with it, read from screenshots at fixed frames.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class CardMotionWindowTests
{
    private static readonly (int, int, int) Divider = (0xD9, 0xA4, 0x41);
    private static readonly (int, int, int) Backdrop = (0x0A, 0x0C, 0x1E);

    private readonly PrivateDisplay _display;

    public CardMotionWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void The_thrown_card_keeps_its_texts_and_the_incoming_card_fades_in_as_a_whole()
    {
        using var app = Table(_display);
        app.Key("Right");
        Settle(app);
        // The card's name field: 320 × 124 at the top of the card.
        var name = app.Texts().Single(t => t.Contains(" 320 124|", StringComparison.Ordinal)).Split('|')[1];
        // With an empty name, IsMoved would accept any moved line with an empty text, and the
        // check on the flying card would prove little.
        Assert.NotEqual("", name);

        app.Key("Right");
        app.Frames(5);
        var flying = app.Texts();
        Assert.True(flying.Any(t => IsMoved(t, name)), $"the flying card has lost its name \"{name}\"; texts: {string.Join(" / ", flying)}");

        // Frame 22 of the throw: the next card is fading in; its divider fades with it.
        app.Frames(16);
        var shot = app.Screenshot();
        // A pixel within 12 of the divider's colour in each channel counts as fully opaque; none
        // may be there yet.
        int full = shot.Count(190, 436, 160, 4, c => Close(c, Divider, 12));
        Assert.True(full == 0, $"{full} pixels of the incoming card's divider are at full opacity over its fading face");
        // Without this check a divider that is not drawn at all would pass the one above. Red more
        // than 20 over blue marks its gold tint.
        Assert.True(shot.Count(190, 436, 160, 4, c => c.R > c.B + 20) > 20, "the divider is there, faded");
    }

    [Fact]
    public void The_restart_backdrop_keeps_its_authored_alpha_through_its_fade_in()
    {
        using var app = Table(_display);
        var background = app.Screenshot().At(20, 300);
        // The loop includes WarmupSize itself, so it throws WarmupSize + 1 cards.
        for (int i = 0; i <= WarmupSize; i++)
        {
            app.Key("Right");
            Settle(app);
        }
        app.UntilText(t => t.EndsWith("|That's the deck!", StringComparison.Ordinal), "the restart screen", frames: 256);
        // Lets the fade-in finish, so that the pixel shows the backdrop at its final alpha.
        app.Seconds(0.5);
        var seen = app.Screenshot().At(20, 300);
        // 0x8C is 140, and 140 / 255 is about 0.549. A background blue of 100 under the backdrop's
        // 30 would give 100 * 0.451 + 30 * 0.549, about 62.
        const double a = 0x8C / 255.0;
        var expected = ((int)Math.Round(background.R * (1 - a) + Backdrop.Item1 * a), (int)Math.Round(background.G * (1 - a) + Backdrop.Item2 * a),
            (int)Math.Round(background.B * (1 - a) + Backdrop.Item3 * a));
        Assert.True(Close(seen, expected, 6), $"the backdrop shows {seen} over the background {background}; at 55 % it is {expected}");
    }

    [Fact]
    public void In_a_wide_window_the_background_fills_it_and_a_thrown_card_flies_to_its_edge()
    {
        using var app = Table(_display);
        app.Resize(1080, 960);
        var shot = app.Screenshot();
        Assert.Equal(1080, shot.Width);
        // The canvas spans x 270 to 810 in this window. Each point in a side bar is compared with
        // one just inside the nearer canvas edge at the same height.
        foreach (var (x, y, edge) in new[] { (100, 480, 271), (1000, 200, 808), (5, 900, 271) })
            Assert.True(Close(shot.At(x, y), shot.At(edge, y), 10), $"the bar at ({x}, {y}) shows {shot.At(x, y)}, the background beside it {shot.At(edge, y)}");

        app.Key("Right");
        int most = 0;
        // The card is moving, so the largest count over 12 frames is kept rather than relying on
        // one exact frame.
        for (int i = 0; i < 12; i++)
        {
            // The card's face is light; beyond the canvas's right edge (810) there is only background.
            most = Math.Max(most, app.Screenshot().Count(830, 250, 250, 500, c => c.R > 200 && c.G > 190 && c.B > 170));
            app.Frames(1);
        }
        Assert.True(most > 500, $"at most {most} light pixels of the card beyond the canvas");
    }

    /// <summary>
    /// A text line carries its field's size before the bar. The same name without the resting size
    /// 320 × 124 means that the card is drawn transformed.
    /// </summary>
    private static bool IsMoved(string line, string name) => line.EndsWith("|" + name, StringComparison.Ordinal) && !line.Contains(" 320 124|", StringComparison.Ordinal);

    private static bool Close((int R, int G, int B) c, (int R, int G, int B) d, int tolerance) =>
        Math.Abs(c.R - d.R) <= tolerance && Math.Abs(c.G - d.G) <= tolerance && Math.Abs(c.B - d.B) <= tolerance;
}
