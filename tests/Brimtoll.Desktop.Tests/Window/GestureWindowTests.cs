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
}
