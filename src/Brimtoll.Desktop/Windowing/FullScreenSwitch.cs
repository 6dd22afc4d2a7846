using Engine;

namespace Brimtoll.Desktop.Windowing;

/// <summary>
/// Borderless full screen on the window's monitor and back. Leaving puts the window where it was and at its size
/// again, whatever the window layer or the desktop did to it meanwhile.
/// </summary>
public sealed class FullScreenSwitch
{
    private readonly IWindowSystem _window;
    private WindowRect? _windowed;

    public FullScreenSwitch(IWindowSystem window) => _window = window;

    public bool IsOn => _window.Borderless;

    /// <summary>The window's place and size out of full screen: now, or what leaving full screen restores.</summary>
    public WindowRect Windowed => IsOn && _windowed is { } kept ? kept : _window.Bounds;

    public void Toggle()
    {
        if (IsOn)
        {
            _window.ToggleBorderless();
            if (_windowed is { } kept)
            {
                _window.Settle(kept);
                if (_window.Bounds != kept)
                {
                    _window.Place(kept);
                    _window.Settle(kept);
                }
            }
            _windowed = null;
            Log.Info("Window: full screen off.");
        }
        else
        {
            _windowed = _window.Bounds;
            var monitor = _window.CurrentMonitor;
            _window.ToggleBorderless();
            _window.Settle(monitor);
            Log.Info("Window: full screen on.");
        }
    }
}
