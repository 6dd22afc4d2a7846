using System.Diagnostics;
using Raylib_cs;

namespace Brimtoll.Desktop.Windowing;

/// <summary>The window layer's own window and monitors.</summary>
internal sealed class RaylibWindowSystem : IWindowSystem
{
    public WindowRect Bounds
    {
        get
        {
            var at = Raylib.GetWindowPosition();
            return new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public void Place(WindowRect bounds)
    {
        Raylib.SetWindowSize(bounds.Width, bounds.Height);
        Raylib.SetWindowPosition(bounds.X, bounds.Y);
    }

    public bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleBorderless() => Raylib.ToggleBorderlessWindowed();

    // Long enough for a display server on a loaded machine, short enough that a refused size costs one hitch.
    private static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(250);

    public void Settle(WindowRect expected)
    {
        long start = Stopwatch.GetTimestamp();
        while (Size != (expected.Width, expected.Height) && Stopwatch.GetElapsedTime(start) < SettleTime)
        {
            Thread.Sleep(1);
            // Only the resize is waited for: the frame's input was read before the toggle.
            Raylib.PollInputEvents();
        }
    }

    private static (int, int) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public WindowRect CurrentMonitor
    {
        get
        {
            int i = Raylib.GetCurrentMonitor();
            var at = Raylib.GetMonitorPosition(i);
            return new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    public IReadOnlyList<WindowRect> Monitors()
    {
        int count = Raylib.GetMonitorCount();
        var list = new List<WindowRect>(count);
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
                list.Add(new WindowRect((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }
}
