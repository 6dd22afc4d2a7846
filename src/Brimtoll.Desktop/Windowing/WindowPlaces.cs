using Engine;

namespace Brimtoll.Desktop.Windowing;

/// <summary>Opening the window where it was last time, if that is on a monitor present now.</summary>
public static class WindowPlaces
{
    public static void Restore(IWindowSystem window, PlacementFile file)
    {
        if (file.Read() is not { } kept)
            return;
        if (WindowPlacement.Fit(kept, window.Monitors()) is { } fit)
            window.Place(fit);
        else
            Log.Info($"Window: the remembered place ({kept}) is on no monitor present; the window opens at its default place.");
    }
}
