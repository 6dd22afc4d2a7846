using System.Diagnostics;
using System.Reflection;

namespace Brimtoll.Benchmarks;

/// <summary>Runs this benchmark program again with other arguments and waits for it; its output is this one's.</summary>
internal static class ChildProcess
{
    public static void Run(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Started through the dotnet host, the program is its assembly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"The run {string.Join(' ', args)} failed with exit code {child.ExitCode}.");
    }
}
