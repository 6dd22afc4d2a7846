/*
 * These tests drive FullScreenSwitch over a window layer in memory, which moves its window at once
 * and records each call as text. Comparing that record checks the order of the calls as well as
 * where the window ends up. The log is captured from construction until Dispose, so the expected
 * messages are those of one test. The key test needs no window and asks WindowKeys directly.
 */
using Brimtoll.Desktop.Windowing;
using Engine;

namespace Brimtoll.Desktop.Tests.Windowing;

public sealed class FullScreenSwitchTests : IDisposable
{
    private readonly CapturingLogSink _log = Log.Capture();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Full_screen_covers_the_windows_own_monitor_and_leaving_it_restores_the_place_and_size()
    {
        // The left edge at 2000 is past the first monitor's right edge at 1920, so the window
        // overlaps only the second monitor.
        var window = new FakeWindowSystem { Bounds = new WindowRect(2000, 100, 700, 800) };
        var full = new FullScreenSwitch(window);

        full.Toggle();
        Assert.True(full.IsOn);
        Assert.Equal(new WindowRect(1920, 0, 2560, 1440), window.Bounds);
        // Saved while in full screen, the window's place is the one it will come back to.
        Assert.Equal(new WindowRect(2000, 100, 700, 800), full.Windowed);
        Assert.Equal(["toggle", "settle 2560x1440 at 1920,0"], window.Calls);

        full.Toggle();
        Assert.False(full.IsOn);
        Assert.Equal(new WindowRect(2000, 100, 700, 800), window.Bounds);
        Assert.Equal(["Window: full screen on.", "Window: full screen off."], _log.Infos);
    }

    [Fact]
    public void A_window_the_layer_put_back_elsewhere_is_moved_to_where_it_was()
    {
        // With RestoresTo set beforehand, the fake keeps it on entering full screen and on leaving
        // puts the window at 0,0 instead of 300,200.
        var window = new FakeWindowSystem { Bounds = new WindowRect(300, 200, 600, 700), RestoresTo = new WindowRect(0, 0, 540, 960) };
        var full = new FullScreenSwitch(window);

        full.Toggle();
        // Drops the calls made on entering, so the list below holds those of leaving alone.
        window.Calls.Clear();
        full.Toggle();

        Assert.Equal(new WindowRect(300, 200, 600, 700), window.Bounds);
        // After the first settle the window is still 540x960 at 0,0, so it is placed explicitly
        // and settled once more.
        Assert.Equal(["toggle", "settle 600x700 at 300,200", "place 600x700 at 300,200", "settle 600x700 at 300,200"], window.Calls);
    }

    /// <summary>
    /// The held modifiers must match exactly: an extra Shift on Alt+Enter, or Control on F11, makes
    /// it another key.
    /// </summary>
    [Theory]
    [InlineData(Key.F11, KeyModifiers.None, true)]
    [InlineData(Key.Enter, KeyModifiers.Alt, true)]
    [InlineData(Key.Enter, KeyModifiers.None, false)]
    [InlineData(Key.Enter, KeyModifiers.Alt | KeyModifiers.Shift, false)]
    [InlineData(Key.F11, KeyModifiers.Control, false)]
    [InlineData(Key.F10, KeyModifiers.None, false)]
    public void F11_and_Alt_Enter_are_the_window_keys(Key key, KeyModifiers held, bool toggles) =>
        Assert.Equal(toggles, WindowKeys.TogglesFullScreen(key, held));
}
