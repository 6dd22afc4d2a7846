using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>Taking the last card back in the real game: Backspace, Ctrl+Z and the button.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class UndoWindowTests
{
    private readonly PrivateDisplay _display;

    public UndoWindowTests(PrivateDisplay display) => _display = display;

    // The card's name field: 320 × 124 at the top of the card, when the card is at rest.
    private static string Name(DesktopProgram app) => app.Texts().Single(t => t.StartsWith("110 294 320 124|", StringComparison.Ordinal)).Split('|')[1];

    [Fact]
    public void The_last_card_comes_back_one_step_and_the_counter_follows()
    {
        using var app = Table(_display);
        // The button, back to the start: the hint to draw a first card is there again.
        app.Key("Right");
        Settle(app);
        var first = Name(app);
        app.Click(270, 826);
        Settle(app);
        Assert.Equal(0, Dealt(app));
        Assert.Contains(app.Texts(), t => t.EndsWith("|Swipe this card, or tap it, to draw your first card.", StringComparison.Ordinal));

        // The card taken back is the one dealt next.
        app.Key("Right");
        Settle(app);
        Assert.Equal(first, Name(app));
        app.Key("Left");
        Settle(app);
        var second = Name(app);
        Assert.Equal(2, Dealt(app));

        app.Key("BackSpace");
        // The card comes back from the left: partway in, it is off its place.
        app.Frames(3);
        Assert.Contains(app.Texts(), t => t.EndsWith("|" + first, StringComparison.Ordinal) && !t.StartsWith("110 294 320 124|", StringComparison.Ordinal));
        Settle(app);
        Assert.Equal(first, Name(app));
        Assert.Equal(1, Dealt(app));

        // One step only: a second undo changes nothing.
        app.Key("BackSpace");
        Settle(app);
        Assert.Equal(first, Name(app));
        Assert.Equal(1, Dealt(app));

        // Ctrl+Z takes a card back too.
        app.Key("Right");
        Settle(app);
        Assert.Equal(second, Name(app));
        app.Key("z", "ctrl");
        Settle(app);
        Assert.Equal(first, Name(app));
        Assert.Equal(1, Dealt(app));
        Assert.Equal(0, app.Quit());
    }
}
