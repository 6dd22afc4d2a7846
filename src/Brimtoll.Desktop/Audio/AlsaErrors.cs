using System.Runtime.InteropServices;

namespace Brimtoll.Desktop.Audio;

/// <summary>
/// On Linux the window layer's audio looks for a device through ALSA, whose library prints every failed probe to
/// standard error (some thirty lines on a machine without sound). A handler that ignores them keeps the output
/// to the program's own one line; without the library there is nothing to quiet.
/// </summary>
internal static unsafe class AlsaErrors
{
    public static void Quiet()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
            return;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The library's handler takes a format and its arguments; it is called with them and reads none.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
