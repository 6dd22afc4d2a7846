/*
 * Checks that activating the quality component writes its fields into the runtime's quality
 * settings, scales the resolution to the screen width and sets the main camera's sort modes.
 * Component sets the pixel width and the fields first and activates last, since activation is what
 * reads them. The fields are written a second time half a second later, so several tests let time
 * pass to see what that second pass does. The scale factor is a table entry times 640 divided by
 * the screen width.
 */
using System.Numerics;
using Engine;

namespace Brimtoll.Tests.Quality;

public sealed class QualitySettingTests : IDisposable
{
    private readonly World _w = new();

    public void Dispose() => _w.Dispose();

    private QualitySettings Quality => QualitySettings.Of(_w.Runtime);

    private QualitySetting Component(Action<QualitySetting>? configure = null, float width = 640)
    {
        Quality.PixelWidth = width;
        var setting = _w.Add<QualitySetting>("quality");
        configure?.Invoke(setting);
        setting.SceneObject.SetActive(true);
        return setting;
    }

    /// <summary>
    /// Call this before Component, so that the camera exists when activation looks for it.
    /// </summary>
    private Camera MainCamera() => _w.Object(Camera.MainName).AddComponent<Camera>();

    [Fact]
    public void Activation_keeps_the_screen_awake_applies_the_fields_scales_to_the_screen_and_sorts_the_main_camera()
    {
        var camera = MainCamera();
        var setting = Component(width: 1080);

        Assert.Equal(SleepTimeout.NeverSleep, Quality.SleepTimeout);
        Assert.Equal((2, 0, 40, 30, 0), (Quality.ShadowCascades, Quality.AntiAliasing, Quality.ShadowDistance, Quality.TargetFrameRate, Quality.VSyncCount));
        Assert.Equal(640f / 1080f, Quality.ResolutionScale, 1e-6f);
        Assert.Same(camera, setting.mainCamera);
        Assert.Equal(TransparencySortMode.Orthographic, camera.transparencySortMode);
        Assert.Equal(OpaqueSortMode.FrontToBack, camera.opaqueSortMode);
    }

    [Fact]
    public void With_every_quality_field_minus_one_only_the_sleep_timeout_the_scale_and_the_camera_change()
    {
        var camera = MainCamera();
        (Quality.ShadowCascades, Quality.AntiAliasing, Quality.ShadowDistance, Quality.TargetFrameRate, Quality.VSyncCount) = (4, 8, 100, 144, 2);

        // A field of -1 leaves the matching setting alone, so the values set above must survive.
        // The second that follows also covers the delayed pass.
        Component(s => (s.shadowCascades, s.antiAliasing, s.shadowDistance, s.targetFrameRate, s.vSyncCount) = (-1, -1, -1, -1, -1), width: 1280);
        _w.Seconds(1);

        Assert.Equal((4, 8, 100, 144, 2), (Quality.ShadowCascades, Quality.AntiAliasing, Quality.ShadowDistance, Quality.TargetFrameRate, Quality.VSyncCount));
        Assert.Equal(SleepTimeout.NeverSleep, Quality.SleepTimeout);
        Assert.Equal(0.5f, Quality.ResolutionScale);
        Assert.Equal(OpaqueSortMode.FrontToBack, camera.opaqueSortMode);
    }

    /// <summary>
    /// At 1280 pixels the ratio is 640 / 1280 = 0.5, so entry 0, which is 0.5, gives 0.25, and
    /// entry 6, which is 1, gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 0, 0.25f)]
    [InlineData(1280, 6, 0.5f)]
    [InlineData(640, 6, 1f)]
    [InlineData(640, 2, 0.6666667f)]
    [InlineData(1080, 6, 0.5925926f)]
    public void The_factor_is_the_table_entry_scaled_to_a_screen_640_pixels_wide(float width, int index, float factor)
    {
        Component(s => s.currentDPIIndex = index, width);
        Assert.Equal(factor, Quality.ResolutionScale, 1e-6f);
    }

    /// <summary>
    /// Activation multiplies the component's own table in place, so the ratio of 0.5 builds up:
    /// entry 0 goes from 0.5 to 0.25 and then to 0.125, and the factor in use from 0.5 to 0.25.
    /// </summary>
    [Fact]
    public void Activating_again_scales_the_already_scaled_table_again()
    {
        var setting = Component(width: 1280);
        Assert.Equal(0.5f, Quality.ResolutionScale);

        setting.SceneObject.SetActive(false);
        setting.SceneObject.SetActive(true);

        Assert.Equal(0.25f, Quality.ResolutionScale);
        Assert.Equal(0.125f, setting.Factors[0]);
    }

    [Fact]
    public void Half_a_second_later_the_fields_are_applied_again_over_what_changed_meanwhile()
    {
        Component();
        Quality.TargetFrameRate = 144;
        Quality.VSyncCount = 3;

        // 31 frames of 1/64 second stop one frame short of the half second, so the outside changes
        // still stand; the next frame overwrites them.
        _w.Clock.Run(31, World.Frame);
        Assert.Equal((144, 3), (Quality.TargetFrameRate, Quality.VSyncCount));
        _w.Frames(1);

        Assert.Equal((30, 0), (Quality.TargetFrameRate, Quality.VSyncCount));
        Quality.TargetFrameRate = 144;
        // Nothing overwrites the value in two more seconds, which shows that the delayed pass runs
        // once and does not repeat.
        _w.Seconds(2);
        Assert.Equal(144, Quality.TargetFrameRate);
    }

    /// <summary>
    /// The Component helper is avoided here because it sets PixelWidth; left unset, the width comes
    /// from the runtime's screen size, and 640 / 1280 gives 0.5.
    /// </summary>
    [Fact]
    public void Headless_the_screen_width_is_the_runtimes_screen()
    {
        _w.Runtime.ScreenSize = new Vector2(1280, 720);
        _w.Add<QualitySetting>("quality").SceneObject.SetActive(true);
        Assert.Equal(0.5f, Quality.ResolutionScale);
    }
}
