using Engine;

namespace Brimtoll.SceneFuzz;

/// <summary>
/// Feeds mutations of the shipped scene files to the scene checker for a while and fails on any case that throws
/// out of it (a crash of the program) or takes longer than its time-box (a hang). With <c>--cycle</c> each case goes
/// through the program's whole cycle instead (load, three frames without a window, quit), in the same time-box. Each
/// case is written to the output folder before it runs, so a case that ends the process (a stack overflow) is kept as well.
/// <code>Brimtoll.SceneFuzz [content] [--seconds N] [--seed N] [--out DIR] [--cycle]</code>
/// </summary>
public static class Program
{
    private static readonly TimeSpan TimeBox = TimeSpan.FromSeconds(2);

    public static int Main(string[] args)
    {
        string content = "content", output = Path.Combine(Path.GetTempPath(), "brimtoll-scene-fuzz");
        double seconds = 60;
        int seed = Environment.TickCount;
        bool cycle = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out seconds):
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out seed):
                    i++;
                    break;
                case "--cycle":
                    cycle = true;
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case var a when !a.StartsWith("--", StringComparison.Ordinal):
                    content = a;
                    break;
                default:
                    Console.Error.WriteLine("usage: Brimtoll.SceneFuzz [content] [--seconds N] [--seed N] [--out DIR] [--cycle]");
                    return 2;
            }
        }
        if (!Directory.Exists(Path.Combine(content, "scenes")))
        {
            Console.Error.WriteLine($"error: the content folder \"{content}\" has no scenes.");
            return 2;
        }
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        Log.SetSinks();
        Directory.CreateDirectory(output);
        return new Fuzz(content, output, seed, cycle).Run(TimeSpan.FromSeconds(seconds), TimeBox);
    }
}
