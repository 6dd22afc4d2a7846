using BenchmarkDotNet.Running;

namespace Brimtoll.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["scene-load-memory"])
        {
            Engine.SceneLoadBenchmarks.ReportMemory();
            return;
        }
        if (args is ["net-memory"])
        {
            Net.NetRoundTripBenchmarks.ReportMainThreadAllocations();
            return;
        }
        if (args is ["online-screens"])
        {
            Net.OnlineScreensBenchmarks.Report();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
