using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The trigger monitor on the real program's overlay: F2 shows it over the menu, typing filters it.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class MonitorWindowTests
{
    private readonly PrivateDisplay _display;

    public MonitorWindowTests(PrivateDisplay display) => _display = display;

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

        // A click on the trigger's line rings its object, the menu, in the monitor's yellow below the panel.
        static bool Ring((int R, int G, int B) c) => c.R > 230 && c.G is > 190 and < 240 && c.B < 90;
        var before = app.Screenshot();
        int ringed = before.Count(0, 300, before.Width, before.Height - 300, Ring);
        Press(app, "Menu: waiting - offer to continue a game kept from an earlier run");
        app.Frames(1);
        var after = app.Screenshot();
        Assert.True(after.Count(0, 300, after.Width, after.Height - 300, Ring) > ringed + 300, "the menu is not ringed");

        // Keys are the monitor's while it is shown: typing goes to its filter, and the menu stays as it was.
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
