using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// Gestures on the top card of the real game, with exact pointer paths: what is a tap, what is a swipe, and
/// that one press never draws more than one card.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class GestureWindowTests
{
    private readonly PrivateDisplay _display;

    public GestureWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void A_tap_is_a_press_that_never_travelled_further_than_a_small_radius()
    {
        using var app = Table(_display);
        // Out past the threshold's distance and back to 4 px beside the start: a drag that changed its mind.
        Gesture(app, (CardX, CardY), (230, CardY), (180, CardY), (130, CardY), (180, CardY), (230, CardY), (CardX - 4, CardY));
        Settle(app);
        Assert.Equal(0, Dealt(app));

        Gesture(app, (CardX, CardY), (CardX + 8, CardY + 4), (CardX + 1, CardY));
        Settle(app);
        Assert.Equal(1, Dealt(app));
        app.Click(CardX, CardY);
        Settle(app);
        Assert.Equal(2, Dealt(app));
        Assert.Equal(0, app.Quit());
    }

    [Fact]
    public void One_press_draws_at_most_one_card_even_when_the_pointer_leaves_the_window()
    {
        using var app = Table(_display);
        // Dragged out of the window, held there until any draw has played out, brought back and released near the start.
        app.MoveTo(CardX, CardY);
        app.MouseDown();
        foreach (var x in new[] { 400, 520, 700 })
            app.MoveTo(x, CardY);
        Settle(app);
        app.MoveTo(CardX + 2, CardY);
        app.MouseUp();
        Settle(app);
        Assert.True(Dealt(app) <= 1, $"one press drew {Dealt(app)} cards");
        int before = Dealt(app);

        // Released outside the window, past the threshold: exactly one swipe.
        Gesture(app, (CardX, CardY), (400, CardY), (520, CardY), (700, CardY));
        Settle(app);
        app.MoveTo(CardX, CardY);
        Settle(app);
        Assert.Equal(before + 1, Dealt(app));
    }

    [Theory]
    [InlineData(30, CardY)]
    [InlineData(510, 300)]
    [InlineData(CardX, 800)]
    public void Taps_beside_the_card_draw_nothing(int x, int y)
    {
        using var app = Table(_display);
        app.Click(x, y);
        Settle(app);
        Assert.Equal(0, Dealt(app));
        app.Click(CardX, CardY);
        Settle(app);
        Assert.Equal(1, Dealt(app));
    }

    [Fact]
    public void A_fast_short_flick_swipes_and_a_slow_drag_of_the_same_length_does_not()
    {
        using var app = Table(_display);
        // 100 px to the right in four frames (62.5 ms), then released.
        Gesture(app, (CardX, CardY), (CardX + 25, CardY), (CardX + 50, CardY), (CardX + 75, CardY), (CardX + 100, CardY));
        Settle(app);
        Assert.Equal(1, Dealt(app));

        // The same 100 px over ten frames, held still for a moment, then released: short of the threshold.
        app.MoveTo(CardX, CardY);
        app.MouseDown();
        for (int i = 1; i <= 10; i++)
            app.MoveTo(CardX - 10 * i, CardY);
        app.Frames(8);
        app.MouseUp();
        Settle(app);
        Assert.Equal(1, Dealt(app));
    }

    [Fact]
    public void An_input_in_the_lockout_after_a_draw_makes_the_card_resist()
    {
        using var app = Table(_display);
        app.Key("Right");
        Settle(app);
        Assert.Equal(1, Dealt(app));
        var rest = BrandX(app);

        // The next card has landed and its texts are not in yet (the draw's pause): nothing on it moves on its
        // own until the pause ends at frame 32.
        app.Key("Right");
        app.Frames(20);
        app.Key("Right"); // in the lockout: the card shakes instead
        var xs = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            xs.Add(BrandX(app));
            app.Frames(1);
        }
        Assert.True(xs.Max() - xs.Min() >= 8, $"the card's mark stayed at {string.Join(", ", xs)}");
        Settle(app);
        Assert.Equal(2, Dealt(app));
        Assert.Equal(rest, BrandX(app));
    }

    // The middle of the maker's mark on the top card: it moves with the card (and only a little as the card grows in).
    private static float BrandX(DesktopProgram app)
    {
        var texts = app.Texts();
        var bounds = texts.Single(t => t.EndsWith("|BRIMTOLL", StringComparison.Ordinal)).Split('|')[0].Split(' ');
        return float.Parse(bounds[0], System.Globalization.CultureInfo.InvariantCulture) + float.Parse(bounds[2], System.Globalization.CultureInfo.InvariantCulture) / 2;
    }
}
