using Brimtoll.Desktop.Cli;
using Engine;

namespace Brimtoll.Desktop.Settings;

/// <summary>
/// The program's own settings (the [window] (size, pacing, full screen), [text], [motion] and [audio] sections of content/settings.ini), checked
/// once at start-up. <see cref="ReduceMotion"/> is none for <c>auto</c>: the desktop's preference decides.
/// </summary>
public sealed record DesktopSettings(int Width, int Height, int TargetFps, bool VSync, bool HighDpi, string? Font, string? BoldFont,
    bool? ReduceMotion = null, bool Mute = false, int AntiAliasing = 0, bool FullScreen = false)
{
    /// <summary>Reads and checks the settings; a font path relative to the content folder is made absolute.</summary>
    public static DesktopSettings From(SettingsService settings, string contentFolder)
    {
        int width = settings.GetInt(GameSettings.WindowWidth), height = settings.GetInt(GameSettings.WindowHeight), fps = settings.GetInt(GameSettings.WindowFps);
        if (!WindowSize.Fits(width))
            throw settings.Invalid(GameSettings.WindowWidth, $"a width in pixels from {WindowSize.Min} to {WindowSize.Max}");
        if (!WindowSize.Fits(height))
            throw settings.Invalid(GameSettings.WindowHeight, $"a height in pixels from {WindowSize.Min} to {WindowSize.Max}");
        if (fps < 0 || fps > 1000)
            throw settings.Invalid(GameSettings.WindowFps, "frames per second from 1 to 1000, or 0 for no limit");
        int samples = settings.Has(GameSettings.WindowAntiAliasing) ? settings.GetInt(GameSettings.WindowAntiAliasing) : 0;
        if (samples is not (0 or 4))
            throw settings.Invalid(GameSettings.WindowAntiAliasing, "0 (off) or 4 (samples per pixel)");
        bool? reduce = settings.GetString(GameSettings.MotionReduce).Trim().ToLowerInvariant() switch
        {
            "auto" => null,
            "true" => true,
            "false" => false,
            _ => throw settings.Invalid(GameSettings.MotionReduce, "auto, true or false"),
        };
        return new DesktopSettings(width, height, fps, settings.GetBool(GameSettings.WindowVSync), settings.GetBool(GameSettings.WindowHighDpi),
            FontPath(settings.GetString(GameSettings.TextFont), contentFolder), FontPath(settings.GetString(GameSettings.TextFontBold), contentFolder), reduce,
            settings.GetBool(GameSettings.AudioMute), samples,
            settings.Has(GameSettings.WindowFullScreen) && settings.GetBool(GameSettings.WindowFullScreen));
    }

    private static string? FontPath(string value, string contentFolder) =>
        value.Length == 0 ? null : Path.IsPathRooted(value) ? value : Path.GetFullPath(Path.Combine(contentFolder, value));
}
