/*
 * Switches the real program in and out of full screen and restarts it on kept data, judging each
 * state by the size of a screenshot. The toggle test also looks for black pixels in the middle of
 * the picture and checks that the toggle's own frame was drawn. The restart test passes one data
 * folder through three runs in order, since each later run depends on what the folder holds by
 * then.
 */
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>Full screen on the private display (1600 × 1400), and the window's place kept between starts.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class FullScreenWindowTests
{
    private const int ScreenWidth = 1600, ScreenHeight = 1400;

    private readonly PrivateDisplay _display;

    public FullScreenWindowTests(PrivateDisplay display) => _display = display;

    // The canvas keeps its portrait shape, letterboxed in black: its middle column is what must never be black.
    private static int BlackInMiddle(Shot shot) =>
        shot.Count(shot.Width / 2 - 40, shot.Height / 4, 80, shot.Height / 2, c => c.R < 8 && c.G < 8 && c.B < 8);

    [Fact]
    public void F11_and_Alt_Enter_toggle_ten_times_and_every_frame_after_a_toggle_shows_the_menu_at_the_new_size()
    {
        using var app = Menu(_display);
        var windowed = app.Screenshot();
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        Assert.Equal(0, BlackInMiddle(windowed));

        for (int toggle = 1; toggle <= 10; toggle++)
        {
            // Read before the key, because Key runs one frame itself and that frame must raise the
            // count. A missing count is null, and a comparison with null is false, so the
            // assertion below then fails too.
            var drawn = app.Drawn();
            // Odd toggles enter full screen with F11 and even ones leave it with Alt+Enter, so the
            // two shortcuts must share one state.
            if (toggle % 2 == 1)
                app.Key("F11");
            else
                app.Key("Return", "alt");
            // The key's own frame is laid out and drawn at the new size (drawn by the frame, not only for the screenshot).
            Assert.True(app.Drawn() > drawn, $"the frame of toggle {toggle} was not drawn");
            var shot = app.Screenshot();
            var expected = toggle % 2 == 1 ? (ScreenWidth, ScreenHeight) : (540, 960);
            Assert.True(expected == (shot.Width, shot.Height), $"after toggle {toggle} the frame is {shot}, not {expected}. Output:\n{app.Output}");
            Assert.True(BlackInMiddle(shot) == 0, $"after toggle {toggle} the frame shown is black in the middle ({BlackInMiddle(shot)} pixels)");
        }
        Assert.Contains("Window: full screen on.", app.Output);
        Assert.Contains("Window: full screen off.", app.Output);
        Assert.Equal(0, app.Quit());
    }

    [Fact]
    public void The_setting_starts_in_full_screen()
    {
        using var app = Menu(_display, new Dictionary<string, string> { ["BRIMTOLL_WINDOW_FULLSCREEN"] = "true" });
        var shot = app.Screenshot();
        Assert.Equal((ScreenWidth, ScreenHeight), (shot.Width, shot.Height));
        // The run has a fresh data folder with no kept size, so leaving full screen must give the
        // default 540 × 960.
        app.Key("F11");
        shot = app.Screenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Equal(0, app.Quit());
    }

    [Fact]
    public void The_next_start_opens_at_the_size_the_window_had_and_a_damaged_place_file_is_ignored()
    {
        // A program given a folder does not delete it on disposal, which lets the next run find
        // the kept place. The test removes it in the finally block, after the runs have been
        // disposed.
        var home = Directory.CreateTempSubdirectory("brimtoll-place-").FullName;
        try
        {
            using (var app = Menu(_display, home: home))
            {
                app.Resize(700, 800);
                // Left in full screen: the window's own size is the one kept.
                app.Key("F11");
                Assert.Equal(0, app.Quit());
            }
            var file = Path.Combine(home, "data", "brimtoll", "window.txt");
            // Only the size is pinned: the first two numbers may be any integers, negative ones
            // included. A size of 1600 1400 here would mean the full screen size had been kept.
            Assert.Matches(@"^-?\d+ -?\d+ 700 800\n$", File.ReadAllText(file));
            using (var app = Menu(_display, home: home))
            {
                var shot = app.Screenshot();
                Assert.Equal((700, 800), (shot.Width, shot.Height));
                Assert.Equal(0, app.Quit());
            }
            // Four well-formed integers, but with a huge width and a negative height, so parsing
            // alone does not reveal the damage. The next start must open at 540 × 960 and say so
            // in its output.
            File.WriteAllText(file, "0 0 99999999 -5\n");
            using (var app = Menu(_display, home: home))
            {
                var shot = app.Screenshot();
                Assert.Equal((540, 960), (shot.Width, shot.Height));
                Assert.Contains("the window opens at its default size", app.Output);
                Assert.Equal(0, app.Quit());
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
