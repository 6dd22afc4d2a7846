using System.Diagnostics;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// Finds the font files for the default text: a configured path first, then the usual system locations of
/// DejaVu Sans, then fontconfig. Nothing found leaves texts to the fallback fonts (what they lack draws as boxes).
/// The lookups run off the main thread, so they never log: what they have to say goes into the caller's notes,
/// which the main thread logs (the file sink is written from one thread only).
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

    /// <summary>
    /// The regular font file, or null. A configured path is taken as it is: loading it says what is wrong with it. What
    /// the fontconfig lookup has to say goes into <paramref name="notes"/> (without them it is dropped).
    /// </summary>
    public static string? FindRegular(string? configured, Func<string, bool>? exists = null, Func<string, string?>? fontconfig = null,
        ICollection<string>? notes = null)
    {
        exists ??= File.Exists;
        fontconfig ??= pattern => AskFontconfig(pattern, notes ?? new List<string>());
        if (!string.IsNullOrWhiteSpace(configured))
            return configured;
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
            return configured;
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

    /// <summary>How long fontconfig may take to answer: a hung lookup must not hold up the start.</summary>
    public static readonly TimeSpan FontconfigTimeout = TimeSpan.FromSeconds(2);

    internal static string? AskFontconfig(string pattern, ICollection<string> notes) => AskFontconfig(pattern, "fc-match", FontconfigTimeout, notes);

    /// <summary>
    /// The file fontconfig's <paramref name="command"/> names for a pattern, or null. Its output is read while the
    /// time-box runs, not before: a command that has not finished (or left its output open) within it is given up,
    /// with a line in <paramref name="notes"/>.
    /// </summary>
    internal static string? AskFontconfig(string pattern, string command, TimeSpan timeout, ICollection<string> notes)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(command, new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            bool exited = process.WaitForExit(timeout);
            if (!exited || !output.Wait(Remaining(timeout, clock)))
            {
                notes.Add($"Text: {Path.GetFileName(command)} gave no answer within {timeout.TotalSeconds:0.#} s; the font lookup goes on without it.");
                if (!exited)
                    Stop(process);
                return null;
            }
            var file = output.Result.Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // No fontconfig on this system: the caller goes on without it.
            return null;
        }
    }

    private static TimeSpan Remaining(TimeSpan timeout, Stopwatch clock) => timeout > clock.Elapsed ? timeout - clock.Elapsed : TimeSpan.Zero;

    private static void Stop(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended on its own meanwhile.
        }
    }
}
