using System.Diagnostics;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// A private X display (Xvfb) for the window tests, so no window ever shows on a developer's desktop. Set
/// BRIMTOLL_TEST_DISPLAY (such as ":0") to watch the tests on a real display instead.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    /// <summary>
    /// Null when an existing display is used, which is how Dispose knows to leave it running.
    /// </summary>
    private readonly Process? _xvfb;

    public PrivateDisplay()
    {
        if (Environment.GetEnvironmentVariable("BRIMTOLL_TEST_DISPLAY") is { Length: > 0 } asked)
        {
            Name = asked;
            return;
        }
        var xvfb = Tools.Find("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need Xvfb (Debian: apt-get install xvfb xdotool libgl1-mesa-dri); ./run-tests leaves them out when it is missing.");
        if (Tools.Find("xdotool") is null)
            throw new InvalidOperationException("The window tests need xdotool (Debian: apt-get install xdotool).");
        // Xvfb picks a free display number itself (a stale lock of a dead server counts as free) and says which.
        var process = Process.Start(new ProcessStartInfo(xvfb, new[] { "-displayfd", "1", "-screen", "0", "1600x1400x24", "-nolisten", "tcp", "-noreset" })
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result?.Trim(), out int number))
        {
            _xvfb = process;
            Name = $":{number}";
            return;
        }
        Stop(process);
        throw new InvalidOperationException("Xvfb did not start (or did not say which display it took).");
    }

    /// <summary>The DISPLAY value, such as ":91".</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        if (_xvfb is not null)
            Stop(_xvfb);
    }

    /// <summary>Asks the server to end (so it removes its lock file), and kills it only when it does not.</summary>
    private static void Stop(Process xvfb)
    {
        if (!xvfb.HasExited && kill(xvfb.Id, 15) == 0)
            xvfb.WaitForExit(5000);
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

/// <summary>
/// xUnit creates one PrivateDisplay for the whole collection and does not run its test classes in
/// parallel with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<PrivateDisplay>
{
    public const string Name = "window";
}
