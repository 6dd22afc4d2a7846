using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brimtoll-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Makes a named pipe (Unix): opening it for reading waits for a writer that never comes.</summary>
    public string Fifo(string name)
    {
        string path = File(name);
        if (mkfifo(path, 0x1A4) != 0)
            throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
        return path;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner; a test must not fail on its own cleanup.
        }
    }
}
