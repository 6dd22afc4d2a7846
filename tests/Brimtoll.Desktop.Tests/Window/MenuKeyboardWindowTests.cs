using System.Globalization;
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The menus by keyboard alone: a focus ring that Tab and the arrows move, Enter and Space to press, Escape to go back.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class MenuKeyboardWindowTests
{
    private const string Party = "Play: Party Classics", Warmup = "Quick Warm-Up", Mine = "My decks", Players = "Players", Online = "Online decks";

    private readonly PrivateDisplay _display;

    public MenuKeyboardWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void Tab_and_arrows_move_a_focus_ring_enter_and_space_press_and_escape_goes_back()
    {
        using var app = Menu(_display);
        Assert.False(Ringed(app, Party) || Ringed(app, Warmup), "no ring before the keyboard is used");
        app.Key("Tab");
        Assert.True(Ringed(app, Party) && !Ringed(app, Warmup), "Tab rings the first button");
        Assert.True(RoundCorners(app, Party), "the ring has square corners around the rounded button");
        app.Key("Tab");
        Assert.True(Ringed(app, Warmup) && !Ringed(app, Party), "Tab moves the ring on");
        app.Key("Tab", "shift");
        Assert.True(Ringed(app, Party), "Shift+Tab moves it back");
        app.Key("Down");
        Assert.True(Ringed(app, Warmup), "Down moves it on");
        app.Key("Return");
        app.UntilText(t => t.EndsWith($"|0 / {WarmupSize}", StringComparison.Ordinal), "the warm-up table after Enter");

        // Nothing dealt yet: Escape goes straight back.
        app.Key("Escape");
        app.UntilText(t => t.EndsWith("|" + Warmup, StringComparison.Ordinal), "the menu after Escape");
        app.Seconds(0.5); // the menu fades back in
        app.Key("Up");
        Assert.True(Ringed(app, Online), "Up from no focus rings the last button");
        app.Key("Up");
        Assert.True(Ringed(app, Players), "Up moves it back");
        app.Key("Up");
        Assert.True(Ringed(app, Mine), "Up moves it back past each button");
        app.Key("Up");
        Assert.True(Ringed(app, Warmup), "Up moves it back again");
        app.Key("space");
        app.UntilText(t => t.EndsWith($"|0 / {WarmupSize}", StringComparison.Ordinal), "the warm-up table after Space");

        // Half played: Escape asks first; Escape again (or the focused "Keep playing") stays.
        app.Key("Right");
        Settle(app);
        app.Key("Escape");
        app.UntilText(t => t.EndsWith("|Leave this deck?", StringComparison.Ordinal), "the question before leaving");
        app.Key("Escape");
        app.Seconds(0.5);
        Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|Leave this deck?", StringComparison.Ordinal));
        Assert.Equal(1, Dealt(app));
        app.Key("Escape");
        app.UntilText(t => t.EndsWith("|Leave this deck?", StringComparison.Ordinal), "the question again");
        app.Key("Return");
        app.Seconds(0.5);
        Assert.Equal(1, Dealt(app));
        app.Key("Escape");
        app.UntilText(t => t.EndsWith("|Leave this deck?", StringComparison.Ordinal), "the question once more");
        app.Key("Tab");
        app.Key("Return");
        app.UntilText(t => t.EndsWith("|" + Warmup, StringComparison.Ordinal), "the menu after leaving");
        Assert.DoesNotContain(app.Texts(), t => t.EndsWith($" / {WarmupSize}", StringComparison.Ordinal));
        Assert.Equal(0, app.Quit());
    }

    /// <summary>Whether a light ring shows just outside the button whose label is the text.</summary>
    private static bool Ringed(DesktopProgram app, string label)
    {
        var line = app.Texts().Single(t => t.EndsWith("|" + label, StringComparison.Ordinal));
        var b = line[..line.IndexOf('|')].Split(' ').Select(v => (int)Math.Round(double.Parse(v, CultureInfo.InvariantCulture))).ToArray();
        var shot = app.Screenshot();
        // The label covers its button; the ring runs a few pixels outside the button's edges.
        int above = shot.Count(b[0] + 20, b[1] - 9, b[2] - 40, 7, Light);
        int below = shot.Count(b[0] + 20, b[1] + b[3] + 2, b[2] - 40, 7, Light);
        return above > (b[2] - 40) && below > (b[2] - 40);
    }

    /// <summary>Whether the ring leaves the corners of its box empty, as an outline of the button's rounded ends does.</summary>
    private static bool RoundCorners(DesktopProgram app, string label)
    {
        var line = app.Texts().Single(t => t.EndsWith("|" + label, StringComparison.Ordinal));
        var b = line[..line.IndexOf('|')].Split(' ').Select(v => (int)Math.Round(double.Parse(v, CultureInfo.InvariantCulture))).ToArray();
        var shot = app.Screenshot();
        // The ring's box is the button grown by 8 a side; its corners are 8 × 8 squares there.
        int corners = shot.Count(b[0] - 8, b[1] - 8, 8, 8, Light) + shot.Count(b[0] + b[2], b[1] - 8, 8, 8, Light)
            + shot.Count(b[0] - 8, b[1] + b[3], 8, 8, Light) + shot.Count(b[0] + b[2], b[1] + b[3], 8, 8, Light);
        return corners == 0;
    }

    private static bool Light((int R, int G, int B) c) => c.R > 230 && c.G > 220 && c.B > 180;
}
