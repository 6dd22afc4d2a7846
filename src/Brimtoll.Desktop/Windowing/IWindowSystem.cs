namespace Brimtoll.Desktop.Windowing;

/// <summary>What the window layer does for full screen and the window's place: the program's one window and the monitors.</summary>
public interface IWindowSystem
{
    /// <summary>The window's place and size now.</summary>
    WindowRect Bounds { get; }

    /// <summary>Moves and sizes the window.</summary>
    void Place(WindowRect bounds);

    /// <summary>The window covers its monitor without a border.</summary>
    bool Borderless { get; }

    /// <summary>Into borderless full screen on the monitor the window is on, or back to a window.</summary>
    void ToggleBorderless();

    /// <summary>
    /// Takes the window layer's events until the window has this size or a short while has passed: the layer learns
    /// of a new size only from the display server, and the frame after a toggle must be laid out at the new one.
    /// </summary>
    void Settle(WindowRect expected);

    /// <summary>The monitors present, each's place and size on the desktop.</summary>
    IReadOnlyList<WindowRect> Monitors();

    /// <summary>The monitor the window is on (what full screen covers).</summary>
    WindowRect CurrentMonitor { get; }
}
