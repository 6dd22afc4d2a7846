using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Quality;

/// <summary>
/// Applies the runtime's <see cref="QualitySettings"/> to the window between frames, whenever they change: frame
/// rate and vertical sync, the render scale the frame is drawn at, the screen kept awake. The window's width in
/// pixels is handed back for components that size by it.
/// </summary>
internal sealed class WindowQuality
{
    private readonly QualitySettings _quality;
    private readonly int _windowSamples;
    private readonly bool _testMode;
    private readonly ScreenAwake _awake = new();
    private int _applied = -1;
    private bool _samplesLogged;

    public WindowQuality(QualitySettings quality, int windowSamples, bool testMode)
    {
        _quality = quality;
        _windowSamples = windowSamples;
        _testMode = testMode;
        // Before any screen is loaded: components that size by the screen read it on activation.
        _quality.PixelWidth = Raylib.GetRenderWidth();
        Plan = QualityPlan.From(quality, windowSamples, testMode);
    }

    public QualityPlan Plan { get; private set; }

    /// <summary>Seconds of one frame at the paced rate, or none.</summary>
    public double? FrameSeconds => Plan.TargetFps > 0 ? 1.0 / Plan.TargetFps : null;

    /// <summary>Called by the frame after each step; true when something was applied.</summary>
    public bool Apply()
    {
        _quality.PixelWidth = Raylib.GetRenderWidth();
        if (_quality.Version == _applied)
            return false;
        _applied = _quality.Version;
        var was = Plan;
        Plan = QualityPlan.From(_quality, _windowSamples, _testMode);
        if (!_testMode && was.TargetFps != Plan.TargetFps)
            Raylib.SetTargetFPS(Plan.TargetFps);
        if (!_testMode && was.VSync != Plan.VSync)
        {
            if (Plan.VSync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (Plan.KeepAwake && !was.KeepAwake)
            _awake.Start();
        if (Plan.AntiAliasingDiffers && !_samplesLogged)
        {
            _samplesLogged = true;
            Log.Info($"Quality: anti-aliasing of {_quality.AntiAliasing} samples is set when the window opens (setting window.antialiasing); this window keeps {_windowSamples}.");
        }
        if (was != Plan)
            Log.Info($"Quality: {(Plan.TargetFps > 0 ? Plan.TargetFps + " frames a second" : "no frame limit")}, vertical sync {(Plan.VSync ? "on" : "off")}, render scale {Plan.RenderScale:0.###}.");
        return true;
    }
}
