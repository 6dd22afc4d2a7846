using System.Diagnostics;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// A private X display (Xvfb) for the window tests, so no window ever shows on a developer's desktop. Set
/// BRIMTOLL_TEST_DISPLAY (such as ":0") to watch the tests on a real display instead.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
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
        for (int n = 91; n < 140; n++)
        {
            if (!Free(n))
                continue;
            var process = Process.Start(new ProcessStartInfo(xvfb, new[] { $":{n}", "-screen", "0", "1600x1400x24", "-nolisten", "tcp", "-noreset" })
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && watch.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(20);
            if (process.HasExited)
                continue;
            _xvfb = process;
            _number = n;
            Name = $":{n}";
            return;
        }
        throw new InvalidOperationException("No free X display number for Xvfb was found.");
    }

    /// <summary>The DISPLAY value, such as ":91".</summary>
    public string Name { get; } = "";

    private readonly int _number;

    /// <summary>
    /// Whether display n can be taken: no lock, or a lock left by a server that is gone (its files are removed, so
    /// the wait for the new server's socket does not see the old one).
    /// </summary>
    private static bool Free(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}"))
                return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        return !File.Exists(socket);
    }

    public void Dispose()
    {
        if (_xvfb is null)
            return;
        _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
        // Killed outright, the server leaves its lock and socket behind.
        File.Delete($"/tmp/.X{_number}-lock");
        File.Delete($"/tmp/.X11-unix/X{_number}");
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<PrivateDisplay>
{
    public const string Name = "window";
}
