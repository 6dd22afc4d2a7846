namespace Engine;

/// <summary>How long the screen may stay idle before the system dims or locks it.</summary>
public enum SleepTimeout
{
    /// <summary>The system's own setting.</summary>
    SystemSetting,

    /// <summary>Kept awake while the game runs.</summary>
    NeverSleep,
}

/// <summary>
/// The rendering quality a runtime asks of its backend. Components write it; the backend reads it between frames
/// and applies what it can (<see cref="Version"/> grows with every change, so it applies only then). Headless, the
/// values are only kept. The shadow values belong to a 3-D renderer; the 2-D backends keep them as they are.
/// </summary>
public sealed class QualitySettings
{
    private int _shadowCascades = 2, _antiAliasing, _shadowDistance = 40, _vSyncCount = 1, _targetFrameRate = -1;
    private float _resolutionScale = 1f;
    private SleepTimeout _sleep;

    public int Version { get; private set; }

    public int ShadowCascades { get => _shadowCascades; set => Set(ref _shadowCascades, value); }

    /// <summary>Multisample count (0: off).</summary>
    public int AntiAliasing { get => _antiAliasing; set => Set(ref _antiAliasing, value); }

    public int ShadowDistance { get => _shadowDistance; set => Set(ref _shadowDistance, value); }

    /// <summary>Vertical blanks per frame (0: no vertical sync).</summary>
    public int VSyncCount { get => _vSyncCount; set => Set(ref _vSyncCount, value); }

    /// <summary>Frames per second to pace to; -1 (or 0): no limit of its own.</summary>
    public int TargetFrameRate { get => _targetFrameRate; set => Set(ref _targetFrameRate, value); }

    /// <summary>The factor the frame is rendered at before it is scaled to the window (1: full resolution).</summary>
    public float ResolutionScale { get => _resolutionScale; set => Set(ref _resolutionScale, value); }

    public SleepTimeout SleepTimeout { get => _sleep; set => Set(ref _sleep, value); }

    /// <summary>
    /// The width in pixels of the screen (the window's framebuffer) the frame is shown on, set by the backend; none
    /// headless, where the runtime's screen size stands in.
    /// </summary>
    public float? PixelWidth { get; set; }

    public float ScreenWidth(Runtime runtime) => PixelWidth ?? runtime.ScreenSize.X;

    private void Set<T>(ref T field, T value)
    {
        field = value;
        Version++;
    }

    /// <summary>The settings of a runtime, attached on first use.</summary>
    public static QualitySettings Of(Runtime runtime)
    {
        if (runtime.Services.Get<QualitySettings>() is { } quality)
            return quality;
        quality = new QualitySettings();
        runtime.Services.Set(quality);
        return quality;
    }
}
