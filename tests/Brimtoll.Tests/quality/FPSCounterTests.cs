/*
 * Checks the frame rate meter by running a simulated world for a set number of frames and reading
 * back the rate, text, colour and overlay calls. The measured rate is a static field that outlives
 * a test, so the constructor zeroes it; it also pins the culture, because the text uses the
 * current decimal separator. Most tests build a meter through Meter, run one frame for the first
 * sample, which is not a number, and then half a second for the first real rate. The world steps
 * 1/64 second a frame, so that half second holds 32 frames and reads 64.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Brimtoll.Tests.Quality;

public sealed class FPSCounterTests : IDisposable
{
    private readonly World _w = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one, and Dispose can put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public FPSCounterTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        FPSCounter.fps = 0;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _w.Dispose();
    }

    /// <summary>
    /// The configure callback runs before the object is activated, so the meter already has its
    /// settings when it starts.
    /// </summary>
    private FPSCounter Meter(Action<FPSCounter>? configure = null)
    {
        var meter = _w.Add<FPSCounter>("meter");
        configure?.Invoke(meter);
        meter.SceneObject.SetActive(true);
        return meter;
    }

    /// <summary>
    /// The window is 75 pixels wide: (1080 - 75) / 2 is 502.5 and must come out as 503, 1081 gives
    /// exactly 503, and 540 gives 232.5, which must come out as 233.
    /// </summary>
    [Theory]
    [InlineData(1080, 503)]
    [InlineData(1081, 503)]
    [InlineData(540, 233)]
    public void The_readout_starts_centred_at_the_top_of_the_screen(int width, float x)
    {
        _w.Runtime.ScreenSize = new Vector2(width, 1920);
        var meter = Meter();
        _w.Frames(1);
        Assert.Equal(new PixelRect(x, 10, 75, 50), meter.startRect);
    }

    [Fact]
    public void The_first_sample_before_any_frame_is_not_a_number_and_red_then_a_period_of_64_frames_a_second_is_green()
    {
        var meter = Meter();
        _w.Frames(1);
        Assert.True(float.IsNaN(FPSCounter.fps));
        Assert.Equal("NaN", meter.RateText);
        Assert.Equal(FPSCounter.Red, meter.RatingColor);

        _w.Seconds(0.5);

        Assert.Equal(64f, FPSCounter.fps);
        Assert.Equal("64.0", meter.RateText);
        Assert.Equal(FPSCounter.Green, meter.RatingColor);
    }

    [Fact]
    public void Frames_of_a_sixtieth_of_a_second_read_60()
    {
        var meter = Meter();
        _w.Clock.Run(1, 1.0 / 60);
        // 31 frames of 1/60 second last about 0.517 s, enough to pass the half-second period after
        // the first sample.
        _w.Clock.Run(31, 1.0 / 60);
        Assert.Equal(60f, FPSCounter.fps, 0.01f);
        Assert.Equal("60.0", meter.RateText);
    }

    /// <summary>
    /// Both limits are pinned: 30 itself is still green, while 10 itself is already red. NaN fails
    /// any ordered comparison and has to end in the last case.
    /// </summary>
    [Theory]
    [InlineData(30f, "green")]
    [InlineData(29.99f, "yellow")]
    [InlineData(10.5f, "yellow")]
    [InlineData(10f, "red")]
    [InlineData(float.NaN, "red")]
    public void Rates_are_rated_green_from_30_yellow_above_10_red_else(float rate, string expected)
    {
        var colour = expected switch { "green" => FPSCounter.Green, "yellow" => FPSCounter.Yellow, _ => FPSCounter.Red };
        Assert.Equal(colour, FPSCounter.RatingOf(rate));
    }

    [Theory]
    [InlineData(15, "64.0000000000")]
    [InlineData(10, "64.0000000000")]
    [InlineData(0, "64")]
    [InlineData(-3, "64")]
    [InlineData(2, "64.00")]
    public void Decimals_are_clamped_from_0_to_10(int decimals, string expected)
    {
        var meter = Meter(m => m.nbDecimal = decimals);
        _w.Frames(1);
        _w.Seconds(0.5);
        Assert.Equal(expected, meter.RateText);
    }

    [Fact]
    public void The_rate_takes_the_current_locales_decimal_separator()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var meter = Meter();
        _w.Frames(1);
        _w.Seconds(0.5);
        Assert.Equal("64,0", meter.RateText);
    }

    [Fact]
    public void While_time_stands_still_every_sample_is_not_a_number()
    {
        Meter();
        _w.Frames(1);
        _w.Runtime.Clock.TimeScale = 0;
        _w.Seconds(0.5);
        Assert.True(float.IsNaN(FPSCounter.fps));
    }

    [Fact]
    public void Without_show_text_the_rate_is_measured_but_the_text_stays()
    {
        var meter = Meter(m => m.showText = false);
        _w.Frames(1);
        _w.Seconds(0.5);
        Assert.Equal(64f, FPSCounter.fps);
        Assert.Equal("", meter.RateText);
    }

    [Fact]
    public void The_readout_is_window_0_in_the_rating_colour_with_a_centred_white_label_and_follows_a_drag()
    {
        var meter = Meter();
        _w.Frames(1);
        _w.Seconds(0.5);
        // The overlay returns this rectangle from BeginWindow as if the user had dragged the
        // window. The log still shows the old position, because the call is recorded before the
        // new one comes back.
        var overlay = new RecordingOverlay { DraggedTo = new PixelRect(40, 300, 75, 50) };

        meter.OnOverlay(overlay);

        Assert.Equal([
            $"window 0 (233, 10, 75, 50) \"\" {FPSCounter.Green}",
            $"label (0, 0, 75, 50) 64.0 FPS {Color.White} Center",
            "drag (0, 0, 75, 50)",
            "end"], overlay.Calls);
        Assert.Equal(new PixelRect(40, 300, 75, 50), meter.startRect);
    }

    [Fact]
    public void Without_colours_or_dragging_the_readout_is_white_and_fixed()
    {
        var meter = Meter(m => (m.updateColor, m.allowDrag) = (false, false));
        _w.Frames(1);
        var overlay = new RecordingOverlay();

        meter.OnOverlay(overlay);

        // Only one frame has run, so the label reads NaN; that would be rated red, yet the window
        // stays white because updateColor is off.
        Assert.Equal([$"window 0 (233, 10, 75, 50) \"\" {Color.White}", $"label (0, 0, 75, 50) NaN FPS {Color.White} Center", "end"], overlay.Calls);
    }

    [Fact]
    public void A_meter_on_a_panel_opened_again_measures_again()
    {
        Meter();
        _w.Frames(1);
        // Reaches the meter through the scene as the last component of the last root, which holds
        // only while no other root object is added after it.
        var meter = (FPSCounter)_w.Runtime.Scene.Roots[^1].Components[^1];
        meter.SceneObject.SetActive(false);
        _w.Seconds(1);
        meter.SceneObject.SetActive(true);
        _w.Seconds(0.5);
        // The only sample before the object was switched off was NaN, so a rate of 64 must come
        // from measuring after it was switched on again.
        Assert.Equal(64f, FPSCounter.fps);
    }
}
