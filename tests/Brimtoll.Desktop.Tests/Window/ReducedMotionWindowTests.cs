using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>With reduced motion the game cuts where it would fly and fade, and keeps its timings.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ReducedMotionWindowTests
{
    private readonly PrivateDisplay _display;

    public ReducedMotionWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void A_throw_is_a_cut_and_the_next_card_still_comes_after_the_draw_s_pause()
    {
        using var app = Table(_display, new Dictionary<string, string> { ["BRIMTOLL_MOTION_REDUCE"] = "true" });
        app.Key("Right");
        Settle(app);
        var name = app.Texts().Single(t => t.StartsWith("110 294 320 124|", StringComparison.Ordinal)).Split('|')[1];

        app.Key("Right");
        // The very frame of the throw: no card in flight, the next one already in its place with its face.
        var texts = app.Texts();
        Assert.DoesNotContain(texts, t => t.EndsWith("|" + name, StringComparison.Ordinal));
        var shot = app.Screenshot();
        Assert.True(shot.Count(90, 240, 360, 500, c => c.R > 235 && c.G > 230 && c.B > 215) > 100000, "the card's face is there at full strength");
        Assert.Equal(0, shot.Count(470, 200, 70, 600, c => c.R > 235 && c.G > 230 && c.B > 215));

        // The texts wait for the draw's half-second pause as always.
        app.Frames(30);
        Assert.Contains(app.Texts(), t => t.StartsWith("110 294 320 124|", StringComparison.Ordinal) && t.EndsWith("|", StringComparison.Ordinal));
        app.Frames(3);
        Assert.DoesNotContain(app.Texts(), t => t.StartsWith("110 294 320 124|", StringComparison.Ordinal) && t.EndsWith("|", StringComparison.Ordinal));
        Assert.Equal(2, Dealt(app));
    }
}
