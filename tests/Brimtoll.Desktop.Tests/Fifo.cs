using System.Runtime.InteropServices;

namespace Brimtoll.Desktop.Tests;

/// <summary>Named pipes (Unix) for tests: opening one to read waits for a writer that never comes.</summary>
internal static class Fifo
{
    public static string Make(string path)
    {
        if (mkfifo(path, 0x1A4) != 0)
            throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
        return path;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
