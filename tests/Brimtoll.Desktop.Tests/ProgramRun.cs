/*
 * Starts the built program under dotnet, collects both output streams and returns them with the
 * exit code, or kills the process tree and throws when the limit passes.
 */
using System.Diagnostics;

namespace Brimtoll.Desktop.Tests;

/// <summary>The program as built beside the tests, run to its end with its own environment; a run past its time-box fails.</summary>
internal static class ProgramRun
{
    public static (int Code, string Out, string Err) Exec(IDictionary<string, string?> env, TimeSpan limit, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet", new[] { Repo.Program }.Concat(args))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // DISPLAY is dropped before env is applied, so the program sees a display only if the
        // caller passes one.
        info.Environment.Remove("DISPLAY");
        foreach (var (k, v) in env)
        {
            if (v is null)
                info.Environment.Remove(k);
            else
                info.Environment[k] = v;
        }
        using var p = Process.Start(info)!;
        // Both streams are read from before the wait, since a child blocks once a pipe nobody
        // reads is full.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the program ran past its time-box of {limit.TotalSeconds} s ({string.Join(' ', args)})");
        }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
