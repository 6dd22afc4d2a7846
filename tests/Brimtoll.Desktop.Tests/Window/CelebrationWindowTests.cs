/*
 * Plays the warm-up deck to its end in the real program and checks the screens that follow, by
 * their texts and by counting confetti-coloured pixels in screenshots. The test steps game time
 * itself, so the message, the restart screen, the burst and its end are each looked at after a
 * chosen number of frames. The sound tally and exit code close the run.
 */
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>The end of a deck: the finish message for its three seconds, then the restart screen with a burst of confetti.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class CelebrationWindowTests
{
    /// <summary>
    /// A pixel counts as confetti when each channel is less than 24 away from one of these colours:
    /// for the first, red must be 209 or more.
    /// </summary>
    private static readonly (int, int, int)[] Paper = [(0xE8, 0x5D, 0x75), (0x4F, 0xC3, 0xF7), (0x8B, 0xC3, 0x4A)];

    private readonly PrivateDisplay _display;

    public CelebrationWindowTests(PrivateDisplay display) => _display = display;

    private static int Confetti(Shot shot) => Confetti(shot, 0, 0, shot.Width, shot.Height);

    private static int Confetti(Shot shot, int x, int y, int w, int h) =>
        shot.Count(x, y, w, h, c => Paper.Any(p => Math.Abs(c.R - p.Item1) < 24 && Math.Abs(c.G - p.Item2) < 24 && Math.Abs(c.B - p.Item3) < 24));

    [Fact]
    public void The_finish_keeps_its_message_and_timing_and_the_restart_screen_celebrates()
    {
        using var app = Table(_display);
        for (int i = 0; i < WarmupSize; i++)
        {
            app.Key("Right");
            Settle(app);
        }
        app.Key("Right"); // the empty pile
        app.Seconds(0.5);
        Assert.Contains(app.Texts(), t => t.EndsWith("|GAME FINISH", StringComparison.Ordinal));
        Assert.Contains(app.Texts(), t => t.EndsWith("|PLEASE WAIT", StringComparison.Ordinal));
        Assert.Equal(0, Confetti(app.Screenshot()));
        // Frames are 1/64 s and partial ones round up: 1 + 32 + 186 frames put this check about
        // 3.42 s after the key, and 13 more put the next at about 3.63 s.
        app.Seconds(2.9);
        Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|That's the deck!", StringComparison.Ordinal));
        app.Seconds(0.2);
        Assert.Contains(app.Texts(), t => t.EndsWith("|That's the deck!", StringComparison.Ordinal));

        app.Seconds(0.4);
        var burst = app.Screenshot();
        Assert.True(Confetti(burst) > 300, "no confetti on the restart screen");
        // Behind the dialog: none over its 480 × 400 panel.
        Assert.Equal(0, Confetti(burst, 34, 284, 472, 392));
        app.Seconds(3);
        Assert.Equal(0, Confetti(app.Screenshot()));
        // The press on the empty pile counts as a throw too, so twelve cards give card-throw=13.
        Assert.EndsWith($"card-throw={WarmupSize + 1} finish=1", app.Sounds());
        Assert.Equal(0, app.Quit());
    }
}
