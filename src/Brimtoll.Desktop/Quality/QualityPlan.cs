using Engine;

namespace Brimtoll.Desktop.Quality;

/// <summary>
/// What the window makes of the runtime's quality settings: the frame rate to pace to (0: none), vertical sync, the
/// render scale (clamped to 1/8 .. 2), whether the screen is kept awake, and whether the asked anti-aliasing differs
/// from the window's multisampling, which is fixed when the window opens. In test mode frames are never paced and
/// the screen is left to the system.
/// </summary>
public readonly record struct QualityPlan(int TargetFps, bool VSync, float RenderScale, bool KeepAwake, bool AntiAliasingDiffers)
{
    public const float MinScale = 0.125f;
    public const float MaxScale = 2f;

    public static QualityPlan From(QualitySettings quality, int windowSamples, bool testMode)
    {
        float scale = quality.ResolutionScale;
        scale = float.IsFinite(scale) ? Math.Clamp(scale, MinScale, MaxScale) : 1f;
        // The window has multisampling or not: 4 samples when it was asked for, none otherwise.
        bool differs = (quality.AntiAliasing > 0 ? 4 : 0) != windowSamples;
        return testMode
            ? new QualityPlan(0, false, scale, false, differs)
            : new QualityPlan(Math.Max(0, quality.TargetFrameRate), quality.VSyncCount > 0, scale, quality.SleepTimeout == SleepTimeout.NeverSleep, differs);
    }

    /// <summary>The size of the image the frame is drawn into for a framebuffer of this size (whole pixels, at least 1).</summary>
    public (int Width, int Height) RenderSize(int width, int height) =>
        (Math.Max(1, (int)MathF.Round(width * RenderScale)), Math.Max(1, (int)MathF.Round(height * RenderScale)));
}
