using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The trigger inspector on the real program's overlay: F2 shows it over the menu, typing filters it.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class InspectorWindowTests
{
    private readonly PrivateDisplay _display;

    public InspectorWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void F2_shows_the_menus_waiting_trigger_with_its_condition_and_typing_filters_the_list()
    {
        using var app = Menu(_display);
        // The trigger scheduler ticks every 0.1 s: a few ticks move the menu's trigger on to wait for its condition.
        app.Seconds(0.5);
        app.Key("F2");
        app.Frames(1);
        var texts = app.Texts();
        Assert.Contains(texts, t => t.EndsWith("|Triggers (F2 hides)", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.EndsWith("|Menu: waiting - offer to continue a game kept from an earlier run", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.EndsWith("|GameKept (SavedGameCondition): false", StringComparison.Ordinal));

        // Keys are the inspector's while it is shown: Space does not press the focused menu button.
        app.Key("x");
        app.Key("y");
        texts = app.Texts();
        Assert.Contains(texts, t => t.Contains("|Filter: xy_    0 of 0 triggers", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.EndsWith("|Quick Warm-Up", StringComparison.Ordinal));

        app.Key("F2");
        app.Frames(1);
        Assert.DoesNotContain(app.Texts(), t => t.Contains("Triggers (F2 hides)", StringComparison.Ordinal));
        Assert.Equal(0, app.Quit());
    }
}
