/*
 * Runs the real program with test components that change the picture: a post-process over the
 * whole frame and a draggable overlay window. The constructor builds a temporary content folder
 * with settings, one sprite and two scenes that differ only in the component on their last line.
 * xUnit makes a new instance for each test, so each gets its own folder, and Dispose deletes it.
 */
namespace Brimtoll.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class EffectsWindowTests : IDisposable
{
    // The effects are the program's own test components, so their screen lives in a content folder of its own.
    private const string Scene = """
        objects:
          - name: Canvas
            rect: { stretch: true }
            components:
              - type: Image
                Color: "#101018FF"
            children:
              - name: Card
                rect: { size: [160, 240] }
                components:
                  - type: Image
                    Sprite: sprites/tests/two-tone.png
          - name: Effects
            components:
              - type: {0}
        """;

    private readonly PrivateDisplay _display;
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("brimtoll-effects-");

    public EffectsWindowTests(PrivateDisplay display)
    {
        _display = display;
        File.Copy(Path.Combine(Repo.Content, "settings.ini"), Path.Combine(_content.FullName, "settings.ini"));
        // The folders repeat the layout of the real content, since the scene names its sprite by a
        // path relative to the content folder.
        Directory.CreateDirectory(Path.Combine(_content.FullName, "sprites", "tests"));
        File.Copy(Path.Combine(Repo.Content, "sprites", "tests", "two-tone.png"), Path.Combine(_content.FullName, "sprites", "tests", "two-tone.png"));
        Directory.CreateDirectory(Path.Combine(_content.FullName, "scenes"));
        // Replace is used because string.Format would choke on the other braces in the scene, such
        // as { stretch: true }.
        File.WriteAllText(Path.Combine(_content.FullName, "scenes", "post.yaml"), Scene.Replace("{0}", "TestInvertSwap"));
        File.WriteAllText(Path.Combine(_content.FullName, "scenes", "overlay.yaml"), Scene.Replace("{0}", "TestOverlayWindow"));
    }

    public void Dispose() => _content.Delete(recursive: true);

    [Fact]
    public void A_post_process_runs_both_shader_passes_over_the_upright_frame()
    {
        // DesktopProgram already passes a --content of its own, so this relies on the later one
        // winning.
        using var app = new DesktopProgram(_display, "post", "--content", _content.FullName);
        // Inverted, then red and blue swapped: the red top half (224, 48, 48) shows as (207, 207, 31), the blue bottom as (31, 175, 207).
        var shot = app.Until(s => s.Is(270, 370, (207, 207, 31)), "the card's top half through both passes");
        // The 240 px tall card is centred in 960, from 360 to 600, so 370 and 590 lie just inside
        // its ends and a flipped frame would swap their colours.
        Assert.True(shot.Is(270, 590, (31, 175, 207)), "the bottom half stays at the bottom");
        // The background (16, 16, 24) inverts to (239, 239, 231), and swapping red and blue gives
        // (231, 239, 239).
        Assert.True(shot.Is(100, 480, (231, 239, 239)), "the background went through the passes too");
        Assert.DoesNotContain("does not compile", app.Output);
    }

    [Fact]
    public void An_overlay_window_is_drawn_over_the_scene_and_follows_a_drag()
    {
        using var app = new DesktopProgram(_display, "overlay", "--content", _content.FullName);
        var shot = app.Until(s => s.Count(20, 720, 200, 80, Shot.Bright) > 100, "the overlay's label in its window");
        Assert.Equal(0, shot.Count(220, 520, 200, 80, Shot.Bright));
        Assert.True(shot.Count(20, 700, 200, 18, Shot.Bright) > 20, "the title is drawn in the title bar");

        // From (120, 760) to (320, 560) the pointer moves by +200 and -200, which takes the
        // label's area from (20, 720) to (220, 520).
        app.MoveTo(120, 760);
        app.MouseDown();
        app.MoveTo(220, 700);
        app.MoveTo(320, 560);
        app.MouseUp();
        shot = app.Until(s => s.Count(220, 520, 200, 80, Shot.Bright) > 100, "the window where it was dragged to");
        Assert.Equal(0, shot.Count(20, 720, 150, 80, Shot.Bright));
    }
}
