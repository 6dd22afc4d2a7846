using System.Diagnostics;
using System.Reflection;

namespace Brimtoll.Benchmarks;

/// <summary>Runs this benchmark program again with other arguments and waits for it.</summary>
internal static class ChildProcess
{
    /// <summary>Its output is this one's.</summary>
    public static void Run(params string[] args)
    {
        using var child = Process.Start(StartInfo(args, capture: false))!;
        child.WaitForExit();
        Check(child, args);
    }

    /// <summary>Returns what it printed.</summary>
    public static string Capture(params string[] args)
    {
        using var child = Process.Start(StartInfo(args, capture: true))!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Check(child, args);
        return output;
    }

    private static ProcessStartInfo StartInfo(string[] args, bool capture)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = capture };
        // Started through the dotnet host, the program is its assembly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }

    private static void Check(Process child, string[] args)
    {
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"The run {string.Join(' ', args)} failed with exit code {child.ExitCode}.");
    }
}
