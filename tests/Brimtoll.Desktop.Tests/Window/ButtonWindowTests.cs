/*
 * Plays a user clicking a button in the real program: the pointer is moved and pressed through the
 * X server, and the result is read from screenshots and from the program's text readout. Until
 * polls screenshots because a press shows only in some later frame. The text must appear after a
 * release on the button and stay away after a release elsewhere.
 */
namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// Tests of one collection don't run at the same time, which matters because they share a display
/// and its pointer.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ButtonWindowTests
{
    private static readonly (int, int, int) Green = (64, 192, 64);
    /// <summary>
    /// The pressed tint halves each channel of the green.
    /// </summary>
    private static readonly (int, int, int) PressedGreen = (32, 96, 32);

    private readonly PrivateDisplay _display;

    public ButtonWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void A_button_darkens_while_pressed_and_its_click_shows_a_text()
    {
        using var app = new DesktopProgram(_display, "tests/button");
        var shot = app.Until(s => s.Is(270, 480, Green), "the green button in the middle");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // This is the rectangle where "Clicked" will appear; it has to be empty first for the
        // later count to mean anything.
        Assert.Equal(0, shot.Count(70, 100, 400, 60, Shot.Bright));
        Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|Clicked", StringComparison.Ordinal));

        app.MoveTo(270, 480);
        app.MouseDown();
        shot = app.Until(s => s.Is(270, 480, PressedGreen), "the pressed tint");
        // Only the button darkens: the background around it stays.
        Assert.True(shot.Is(100, 480, (32, 32, 32)));
        Assert.Equal(0, shot.Count(70, 100, 400, 60, Shot.Bright));

        app.MouseUp();
        shot = app.Until(s => s.Is(270, 480, Green) && s.Count(70, 100, 400, 60, Shot.Bright) > 100, "the button back to normal and \"Clicked\"");
        // The text sits in its rectangle, not below it.
        Assert.Equal(0, shot.Count(0, 170, 540, 200, Shot.Bright));
        Assert.Contains("70 100 400 60|Clicked", app.Texts());
        Assert.Equal(0, app.Quit());
    }

    [Fact]
    public void A_press_released_off_the_button_is_no_click()
    {
        using var app = new DesktopProgram(_display, "tests/button");
        app.Until(s => s.Is(270, 480, Green), "the green button");
        app.MoveTo(270, 480);
        app.MouseDown();
        app.Until(s => s.Is(270, 480, PressedGreen), "the pressed tint");
        app.MoveTo(270, 800);
        app.MouseUp();
        // Waits for the tint to go before looking for the text, as its absence would prove nothing
        // while the press still shows.
        var shot = app.Until(s => s.Is(270, 480, Green), "the button released");
        Assert.Equal(0, shot.Count(70, 100, 400, 60, Shot.Bright));
        Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|Clicked", StringComparison.Ordinal));
    }
}
