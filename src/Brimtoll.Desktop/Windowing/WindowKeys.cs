using Engine;

namespace Brimtoll.Desktop.Windowing;

/// <summary>The keys that belong to the window rather than the game: F11 and Alt+Enter toggle full screen.</summary>
public static class WindowKeys
{
    public static bool TogglesFullScreen(Key key, KeyModifiers held) =>
        (key == Key.F11 && held == KeyModifiers.None) || (key == Key.Enter && held == KeyModifiers.Alt);
}
