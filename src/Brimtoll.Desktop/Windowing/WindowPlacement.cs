namespace Brimtoll.Desktop.Windowing;

/// <summary>Where a remembered window may open among the monitors present now.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// The remembered place moved and shrunk as little as it takes to lie whole on the monitor it covers most; one on
    /// no monitor present (its monitor is gone) keeps its size, centred on the first monitor. None without monitors.
    /// </summary>
    public static WindowRect? Fit(WindowRect remembered, IReadOnlyList<WindowRect> monitors)
    {
        WindowRect? best = null;
        long most = 0;
        foreach (var m in monitors)
        {
            long overlap = remembered.Overlap(m);
            if (overlap > most)
            {
                most = overlap;
                best = m;
            }
        }
        if (best is not { } monitor)
        {
            if (monitors.Count == 0)
                return null;
            var first = monitors[0];
            remembered = remembered with
            {
                X = first.X + (first.Width - Math.Min(remembered.Width, first.Width)) / 2,
                Y = first.Y + (first.Height - Math.Min(remembered.Height, first.Height)) / 2,
            };
            monitor = first;
        }
        int width = Math.Min(remembered.Width, monitor.Width), height = Math.Min(remembered.Height, monitor.Height);
        int x = Math.Clamp(remembered.X, monitor.X, monitor.X + monitor.Width - width);
        int y = Math.Clamp(remembered.Y, monitor.Y, monitor.Y + monitor.Height - height);
        return new WindowRect(x, y, width, height);
    }
}
