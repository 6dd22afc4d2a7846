/*
 * Locates command-line tools on the PATH and runs them as child processes with captured output.
 * Find gives null for a missing tool, so a caller can report it in its own words; Run then tries
 * the bare name and lets the process start fail.
 */
using System.Diagnostics;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>Finding and running the command-line tools the window tests drive.</summary>
internal static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>Runs a tool to its end; returns its standard output, throws with its errors when it fails.</summary>
    public static string Run(string tool, IEnumerable<string> args, IDictionary<string, string> environment, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(Find(tool) ?? tool, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // These are added to the inherited environment and replace variables of the same name.
        foreach (var (k, v) in environment)
            info.Environment[k] = v;
        using var process = Process.Start(info)!;
        // Both pipes are read while the tool runs; a tool that filled an unread one would block
        // until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(15)))
        {
            process.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }
}
