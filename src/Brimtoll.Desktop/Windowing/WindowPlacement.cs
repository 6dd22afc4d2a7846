namespace Brimtoll.Desktop.Windowing;

/// <summary>Where a remembered window may open among the monitors present now.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// The remembered place moved and shrunk as little as it takes to lie whole on the monitor it covers most; none
    /// when it covers no monitor at all (that monitor is gone): the window then opens where the window layer puts it.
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
            return null;
        int width = Math.Min(remembered.Width, monitor.Width), height = Math.Min(remembered.Height, monitor.Height);
        int x = Math.Clamp(remembered.X, monitor.X, monitor.X + monitor.Width - width);
        int y = Math.Clamp(remembered.Y, monitor.Y, monitor.Y + monitor.Height - height);
        return new WindowRect(x, y, width, height);
    }
}
