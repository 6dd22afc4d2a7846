using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>A screen where nothing moves is not drawn again; the first event or animation brings the drawing back.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class IdleWindowTests
{
    private readonly PrivateDisplay _display;

    public IdleWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void The_idle_menu_is_not_redrawn_until_the_pointer_or_an_animation_changes_it()
    {
        using var app = Menu(_display);
        app.Frames(16);
        var idle = app.Drawn();
        Assert.NotNull(idle);
        app.Frames(60);
        Assert.Equal(idle, app.Drawn());
        var still = app.Screenshot();

        // Over the first button: its hover tint is drawn at once.
        var (x, y) = Where(app, "Play: Party Classics");
        app.MoveTo(x, y);
        Assert.True(app.Drawn() > idle, "a hover was not drawn");
        Assert.False(app.Screenshot().At(x, y - 25) == still.At(x, y - 25), "the hovered button looks the same");
        app.Frames(8);
        var hovered = app.Drawn();
        app.Frames(30);
        Assert.Equal(hovered, app.Drawn());

        // Choosing a deck plays the menu's exit and the table's entrance: every frame of it is drawn.
        Press(app, "Quick Warm-Up");
        var before = app.Drawn();
        app.Frames(10);
        Assert.Equal(before + 10, app.Drawn());
        Assert.Equal(0, app.Quit());
    }
}
