using Brimtoll.Desktop.Windowing;

namespace Brimtoll.Desktop.Tests.Windowing;

/// <summary>A window layer in memory: one window on a row of monitors; borderless covers the window's monitor.</summary>
internal sealed class FakeWindowSystem : IWindowSystem
{
    public readonly List<WindowRect> MonitorList = new() { new WindowRect(0, 0, 1920, 1080), new WindowRect(1920, 0, 2560, 1440) };
    public readonly List<string> Calls = new();

    public WindowRect Bounds { get; set; } = new(100, 80, 540, 960);

    public bool Borderless { get; private set; }

    /// <summary>What the layer itself puts the window back to on leaving full screen (a desktop may move it).</summary>
    public WindowRect? RestoresTo { get; set; }

    public void Place(WindowRect bounds)
    {
        Calls.Add("place " + bounds);
        Bounds = bounds;
    }

    public void ToggleBorderless()
    {
        Calls.Add("toggle");
        if (!Borderless)
        {
            RestoresTo ??= Bounds;
            Bounds = CurrentMonitor;
        }
        else
        {
            Bounds = RestoresTo!.Value;
            RestoresTo = null;
        }
        Borderless = !Borderless;
    }

    public void Settle(WindowRect expected) => Calls.Add("settle " + expected);

    public IReadOnlyList<WindowRect> Monitors() => MonitorList;

    public WindowRect CurrentMonitor => MonitorList.OrderByDescending(m => m.Overlap(Bounds)).First();
}
