/*
 * Checks how QualityPlan.From turns the engine's quality settings, the window's sample count and
 * the test mode flag into pacing, sync, scale and wake choices. Each case builds its settings
 * through one helper whose defaults leave only the tested values to name.
 */
using Brimtoll.Desktop.Quality;
using Engine;

namespace Brimtoll.Desktop.Tests.Quality;

public class QualityPlanTests
{
    private static QualitySettings Settings(int fps = 60, int vsync = 1, float scale = 1f, int samples = 0, SleepTimeout sleep = SleepTimeout.SystemSetting) =>
        new() { TargetFrameRate = fps, VSyncCount = vsync, ResolutionScale = scale, AntiAliasing = samples, SleepTimeout = sleep };

    [Theory]
    [InlineData(30, 0, 30, false)]
    [InlineData(-1, 1, 0, true)]
    [InlineData(144, 2, 144, true)]
    public void The_window_paces_to_the_frame_rate_and_syncs_when_any_blank_is_asked_for(int fps, int vsync, int paced, bool synced)
    {
        var plan = QualityPlan.From(Settings(fps, vsync), 0, testMode: false);
        Assert.Equal((paced, synced), (plan.TargetFps, plan.VSync));
    }

    [Fact]
    public void Test_mode_never_paces_nor_keeps_the_screen_awake_but_still_scales()
    {
        var plan = QualityPlan.From(Settings(30, 1, 0.5f, sleep: SleepTimeout.NeverSleep), 0, testMode: true);
        Assert.Equal(new QualityPlan(0, false, 0.5f, false, false), plan);
        Assert.True(QualityPlan.From(Settings(sleep: SleepTimeout.NeverSleep), 0, testMode: false).KeepAwake);
    }

    /// <summary>
    /// The scale is held between 1/8 and 2: 0.001 gives 540 / 8 = 67.5, rounded to 68, and 9 gives
    /// 1080. NaN counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 540, 960, 270, 480)]
    [InlineData(1.1851852f, 540, 960, 640, 1138)]
    [InlineData(0.001f, 540, 960, 68, 120)]
    [InlineData(9f, 540, 960, 1080, 1920)]
    [InlineData(float.NaN, 540, 960, 540, 960)]
    public void The_render_size_is_the_framebuffer_at_the_clamped_scale(float scale, int w, int h, int rw, int rh)
    {
        Assert.Equal((rw, rh), QualityPlan.From(Settings(scale: scale), 0, false).RenderSize(w, h));
    }

    /// <summary>
    /// Asking for 8 samples from a window with 4 is no difference, while having samples on one side
    /// and none on the other is.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(4, 4, false)]
    [InlineData(8, 4, false)]
    [InlineData(4, 0, true)]
    [InlineData(0, 4, true)]
    public void Anti_aliasing_that_the_open_window_cannot_follow_is_noticed(int asked, int window, bool differs)
    {
        Assert.Equal(differs, QualityPlan.From(Settings(samples: asked), window, false).AntiAliasingDiffers);
    }
}
