using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Quality;

/// <summary>
/// Keeps the screen from dimming or locking while the game runs, where the system offers a way: on Windows the
/// thread's execution state, on macOS caffeinate bound to this process, on X11 desktops xdg-screensaver bound to
/// the window (each ends with the program). Where none is found, one line says so and the system decides.
/// </summary>
internal sealed partial class ScreenAwake
{
    private const uint EsContinuous = 0x80000000, EsDisplayRequired = 0x00000002, EsSystemRequired = 0x00000001;

    private bool _started;

    public void Start()
    {
        if (_started)
            return;
        _started = true;
        if (OperatingSystem.IsWindows())
        {
            bool kept = SetThreadExecutionState(EsContinuous | EsDisplayRequired | EsSystemRequired) != 0;
            Log.Info(kept ? "Screen: kept awake while the game runs." : "Screen: the system did not agree to keep the screen awake.");
            return;
        }
        if (OperatingSystem.IsMacOS())
        {
            Run("caffeinate", "-d", "-w", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && WindowId() is { } window)
            Run("xdg-screensaver", "suspend", window);
        else
            Log.Info("Screen: no way to keep the screen awake was found; the system's own setting holds.");
    }

    private static unsafe string? WindowId()
    {
        // On X11 the window layer's handle is the window's id.
        nint handle = (nint)Raylib.GetWindowHandle();
        return handle == 0 ? null : "0x" + handle.ToString("x");
    }

    private static void Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            Log.Info($"Screen: kept awake while the game runs ({program}).");
        }
        catch (Win32Exception)
        {
            Log.Info($"Screen: {program} is not there to keep the screen awake; the system's own setting holds.");
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
