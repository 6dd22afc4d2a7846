namespace Brimtoll.Desktop.App;

/// <summary>
/// Whether a window can open at all. Without an X display the window layer does not fail cleanly (it crashes the
/// process), so the program looks first and says what is missing and how to run it without a desktop.
/// </summary>
public static class DisplayCheck
{
    /// <summary>What is missing, or null when there is a display to try (always on systems other than Linux).</summary>
    public static string? Problem(string? display, string socketFolder = "/tmp/.X11-unix")
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (string.IsNullOrWhiteSpace(display))
            return "there is no display to open the window on (DISPLAY is not set)";
        // A local display ":N" (or ":N.S") has its socket in the socket folder, when that folder is visible to us.
        if (display.StartsWith(':') && Directory.Exists(socketFolder))
        {
            var number = display[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !File.Exists(Path.Combine(socketFolder, "X" + number)))
                return $"there is no X server on the display {display} (no {Path.Combine(socketFolder, "X" + number)})";
        }
        return null;
    }

    /// <summary>Fails the start, before the window layer is touched, when there is no display to open a window on.</summary>
    public static void Ensure(IReadOnlyList<string> args)
    {
        if (Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } problem)
            throw new StartupException(Message(problem, args));
    }

    /// <summary>The one line printed when the display is missing: the problem and the command that runs without a desktop.</summary>
    public static string Message(string problem, IReadOnlyList<string> args)
    {
        var tail = args.Count == 0 ? "" : " -- " + string.Join(' ', args.Select(Quote));
        return $"{problem}. Without a desktop, run it under Xvfb: xvfb-run -a dotnet run --project src/Brimtoll.Desktop -c Release{tail}";
    }

    private static string Quote(string arg) => arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "-_./=:,@+".Contains(c)) ? arg : "'" + arg.Replace("'", "'\\''") + "'";
}
