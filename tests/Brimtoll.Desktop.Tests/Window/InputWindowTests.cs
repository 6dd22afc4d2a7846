/*
 * Drives the tests/input scene in a real window to check where keystrokes go: into the text field
 * while it has the focus, to the shortcuts once it has lost it. The test clicks the field, types,
 * and reads the texts back from the program. Each step builds on the text and focus left by the
 * one before, so their order matters.
 */
namespace Brimtoll.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class InputWindowTests
{
    private readonly PrivateDisplay _display;

    public InputWindowTests(PrivateDisplay display) => _display = display;

    private static bool Dark((int R, int G, int B) c) => c.R < 170 && c.G < 170 && c.B < 170;

    [Fact]
    public void Typing_reaches_the_focused_field_and_other_keys_the_shortcuts()
    {
        using var app = new DesktopProgram(_display, "tests/input");
        // The white box shows the grey placeholder until something is typed.
        var shot = app.Until(s => s.Is(460, 310, (255, 255, 255)), "the input box");
        Assert.True(shot.Count(70, 300, 250, 60, Dark) > 100, "the placeholder is drawn");

        app.MoveTo(270, 330);
        app.MouseDown();
        app.MouseUp();
        foreach (var key in new[] { "o", "k", "period", "space" })
            app.Key(key);
        app.UntilText(t => t.EndsWith("|ok. ", StringComparison.Ordinal), "the typed text in the field");
        // Space went into the field, not to the shortcut.
        Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|Space", StringComparison.Ordinal));

        // Backspace takes the trailing space off "ok. ", leaving "ok."; Return then ends the
        // editing, so the next space reaches the shortcut.
        app.Key("BackSpace");
        app.Key("Return");
        app.UntilText(t => t.EndsWith("|ok.", StringComparison.Ordinal), "the field after Backspace");
        app.Key("space");
        var texts = app.UntilText(t => t.EndsWith("|Space", StringComparison.Ordinal), "the shortcut's text once the field lost the focus");
        Assert.Contains(texts, t => t.EndsWith("|ok.", StringComparison.Ordinal));
        Assert.Equal(0, app.Quit());
    }
}
