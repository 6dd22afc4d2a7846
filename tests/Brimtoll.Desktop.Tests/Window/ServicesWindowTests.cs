using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The diagnostics panel's frame-rate meter, the blur and the house advert in the real window.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ServicesWindowTests
{
    private readonly PrivateDisplay _display;

    public ServicesWindowTests(PrivateDisplay display) => _display = display;

    private static bool Green((int R, int G, int B) c) => c.G > 160 && c.R < 90 && c.B < 90;

    [Fact]
    public void The_diagnostics_panel_shows_the_game_s_version()
    {
        using var app = Menu(_display);
        app.Key("F3");

        var texts = app.UntilText(t => t.Contains("|Diagnostics", StringComparison.Ordinal), "the diagnostics panel");
        Assert.Contains(texts, t => t.EndsWith("|Brimtoll Cards " + AppVersion.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void F3_opens_diagnostics_with_the_address_report_and_a_green_meter_that_the_pointer_drags()
    {
        using var app = Menu(_display);
        Assert.Equal(0, app.Screenshot().Count(233, 10, 75, 50, Green));

        app.Key("F3");

        // The report in words: one address a line and whose it is, not the report's raw form.
        var texts = app.UntilText(t => Readable.IsMatch(t), "the address report");
        Assert.Contains(texts, t => t.EndsWith("|Diagnostics", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.Contains(" l? ", StringComparison.Ordinal));
        // The test mode's frames are 1/64 s: the meter reads 64.0, in green.
        app.Until(s => s.Count(233, 10, 75, 50, Green) > 20, "the meter in green at the top");

        app.MoveTo(270, 35);
        app.MouseDown();
        app.MoveTo(270, 150);
        app.MoveTo(270, 300);
        app.MouseUp();
        var shot = app.Until(s => s.Count(233, 275, 75, 50, Green) > 20, "the meter where it was dragged to");
        Assert.Equal(0, shot.Count(233, 10, 75, 50, Green));

        app.Key("F3");
        app.UntilText(t => !t.Contains("Diagnostics"), "the panel closed by F3 again");
        app.Until(s => s.Count(233, 250, 75, 100, Green) == 0, "no meter once the panel is closed");
    }

    private static readonly System.Text.RegularExpressions.Regex Readable =
        new(@"\|(\d+\.\d+\.\d+\.\d+ · (this device|another device)(\\n)?)+$");

    [Fact]
    public void With_diagnostics_open_the_table_plays_on_and_escape_closes_the_panel_first()
    {
        using var app = Table(_display);
        app.Key("F3");
        app.UntilText(t => t.EndsWith("|Diagnostics", StringComparison.Ordinal), "the diagnostics panel");
        app.Key("Right");
        Settle(app);
        Assert.Equal(1, Dealt(app));
        app.Click(270, 560); // a tap on the card throws it
        Settle(app);
        Assert.Equal(2, Dealt(app));
        Assert.Contains(app.Texts(), t => t.EndsWith("|Diagnostics", StringComparison.Ordinal));
        app.Key("Escape");
        app.UntilText(t => !t.Contains("Diagnostics"), "the panel closed by Escape");
        Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|Leave this deck?", StringComparison.Ordinal));
        Assert.Equal(0, app.Quit());
    }

    [Fact]
    public void The_blur_softens_the_cards_edges_and_keeps_its_colours_inside()
    {
        using var app = new DesktopProgram(_display, "tests/blur");
        // The card's top half is (224, 48, 48), its bottom (48, 80, 224); rows near the edge between them at y 480 mix.
        var shot = app.Until(s => s.Is(270, 400, (224, 48, 48)), "the card's top half");
        Assert.True(shot.Is(270, 560, (48, 80, 224)), "the bottom half keeps its colour");
        var edge = shot.At(270, 477);
        Assert.True(edge.B is > 65 and < 200, $"blue reaches over the halves' edge: {edge}");
        var side = shot.At(190, 400);
        Assert.True(side.R is > 40 and < 200, $"the card's left edge is blurred into the background: {side}");
        Assert.DoesNotContain("does not compile", app.Output);
    }

    [Fact]
    public void A_quality_setting_draws_the_frame_at_its_render_scale_and_stretches_it_over_the_window()
    {
        using var app = new DesktopProgram(_display, "tests/quality");
        // 540 pixels wide at the table's lowest entry: 0.5 x 640 / 540, about 0.59. At full scale the card's left edge
        // (x 190) is a clean step from the background to red; drawn smaller and stretched, the step is smeared.
        var shot = app.Until(s => s.Is(270, 400, (224, 48, 48)), "the card");
        int smeared = Enumerable.Range(186, 9).Count(x => shot.At(x, 400).R is > 40 and < 200);
        Assert.True(smeared > 0, "the card's edge is smeared by the scaling");
        Assert.Contains("render scale 0.593", app.Output);
    }

    [Fact]
    public void A_house_advert_covers_the_screen_counts_down_and_reports_how_it_ended()
    {
        using var app = new DesktopProgram(_display, "tests/advert");
        app.UntilText(t => t.EndsWith("|Press A or R", StringComparison.Ordinal), "the test screen");

        app.Key("r");
        var texts = app.UntilText(t => t.EndsWith("|More decks to play", StringComparison.Ordinal), "the advert");
        Assert.Contains(texts, t => t.EndsWith("|TEST ADVERT", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.EndsWith("|5", StringComparison.Ordinal));
        var shot = app.Screenshot();
        Assert.True(shot.Count(20, 20, 100, 100, c => c.R < 20 && c.G < 20 && c.B < 40) > 9000, "the backdrop covers the screen");

        // Closed at once: skipped.
        app.Click(270, 707);
        app.UntilText(t => !t.Contains("More decks to play"), "the advert gone");
        Assert.Contains("The ad was skipped before reaching the end.", app.Output);

        // Left to run its five seconds: seen to the end.
        app.Key("r");
        app.UntilText(t => t.EndsWith("|More decks to play", StringComparison.Ordinal), "the advert again");
        app.Seconds(5.1);
        app.UntilText(t => t.EndsWith("|Press A or R", StringComparison.Ordinal) , "the screen again");
        Assert.DoesNotContain(app.Texts(), t => t.Contains("More decks to play"));
        Assert.Contains("The ad was successfully shown.", app.Output);

        // The default placement through the action, closed with Escape.
        app.Key("a");
        app.UntilText(t => t.EndsWith("|More decks to play", StringComparison.Ordinal), "the default placement's advert");
        app.Key("Escape");
        app.UntilText(t => !t.Contains("More decks to play"), "the advert closed by Escape");
        Assert.Contains("House adverts: ready for brimtoll-house in test mode", app.Output);
    }
}
