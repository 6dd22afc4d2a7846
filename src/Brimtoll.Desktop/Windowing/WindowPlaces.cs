using Engine;

namespace Brimtoll.Desktop.Windowing;

/// <summary>Opening the window where it was last time, if that is on a monitor present now.</summary>
public static class WindowPlaces
{
    public static void Restore(IWindowSystem window, PlacementFile file)
    {
        if (file.Read() is not { } kept)
            return;
        if (WindowPlacement.Fit(kept, window.Monitors()) is not { } fit)
            return;
        if (fit != kept)
            Log.Info($"Window: the remembered place ({kept}) does not lie whole on a monitor present; the window opens at {fit}.");
        window.Place(fit);
    }
}
