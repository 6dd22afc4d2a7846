using System.Diagnostics;

namespace Brimtoll.Desktop.Settings;

/// <summary>
/// The desktop's own wish for less motion, where one can be read: GTK's <c>gtk-enable-animations</c> in the user's
/// GTK settings files, KDE's <c>AnimationDurationFactor</c> of 0, then GNOME's <c>enable-animations</c> through
/// <c>gsettings</c> (when it is installed; given a second at most). None when nothing says.
/// </summary>
public static class SystemMotion
{
    public static (bool Reduce, string Source)? Read(string? configHome = null, bool askGnome = true)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        configHome ??= Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } x
            ? x : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        foreach (var gtk in new[] { "gtk-4.0", "gtk-3.0" })
        {
            if (Value(Path.Combine(configHome, gtk, "settings.ini"), "gtk-enable-animations") is { } v && Flag(v) is bool animate)
                return (!animate, $"{gtk}/settings.ini");
        }
        if (Value(Path.Combine(configHome, "kdeglobals"), "AnimationDurationFactor") is { } factor && factor.Trim() is "0" or "0.0")
            return (true, "kdeglobals");
        if (askGnome && Gnome() is bool enabled)
            return (!enabled, "gsettings");
        return null;
    }

    /// <summary>The value of a "name = value" line of a settings file; none without the file or the line.</summary>
    internal static string? Value(string file, string name)
    {
        try
        {
            if (!File.Exists(file))
                return null;
            foreach (var line in File.ReadLines(file))
            {
                int eq = line.IndexOf('=');
                if (eq > 0 && line[..eq].Trim() == name)
                    return line[(eq + 1)..].Trim();
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static bool? Flag(string value) => value.Trim().ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => null,
    };

    private static bool? Gnome()
    {
        var tool = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "gsettings")).FirstOrDefault(File.Exists);
        if (tool is null)
            return null;
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, ["get", "org.gnome.desktop.interface", "enable-animations"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
                return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(1000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? Flag(output.Result) : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
