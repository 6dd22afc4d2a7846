using System.Diagnostics;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// Finds the font files for the default text: a configured path first, then the usual system locations of
/// DejaVu Sans, then fontconfig. Nothing found means the windowing layer's built-in font (ASCII only).
/// </summary>
public static class FontLocator
{
    private static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    /// <summary>The regular font file, or null.</summary>
    public static string? FindRegular(string? configured, Func<string, bool>? exists = null, Func<string, string?>? fontconfig = null)
    {
        exists ??= File.Exists;
        fontconfig ??= AskFontconfig;
        if (!string.IsNullOrWhiteSpace(configured))
            return exists(configured) ? configured : null;
        foreach (var path in RegularPaths)
        {
            if (exists(path))
                return path;
        }
        return fontconfig("DejaVu Sans:style=Book") is { } found && exists(found) ? found : null;
    }

    /// <summary>The bold companion of a regular file: a configured path, "Name-Bold.ttf" beside it, "arialbd"/"segoeuib" beside it.</summary>
    public static string? FindBold(string? configured, string? regular, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        if (!string.IsNullOrWhiteSpace(configured))
            return exists(configured) ? configured : null;
        if (regular is null)
            return null;
        var dir = Path.GetDirectoryName(regular) ?? "";
        var name = Path.GetFileNameWithoutExtension(regular);
        var ext = Path.GetExtension(regular);
        foreach (var candidate in new[] { $"{name}-Bold{ext}", $"{name}bd{ext}", $"{name}b{ext}" })
        {
            var path = Path.Combine(dir, candidate);
            if (exists(path))
                return path;
        }
        return null;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return output.Length > 0 ? output : null;
        }
        catch (Exception)
        {
            // No fontconfig on this system: the caller falls back to the built-in font.
            return null;
        }
    }
}
