using Engine;

namespace Brimtoll.SceneCheck;

/// <summary>
/// Validates every scene file under the content folder (first argument, default "content") with the game's
/// component types; prints each error as file:line and exits 1 when there are any.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : "content";
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"error: the content folder \"{root}\" does not exist.");
            return 2;
        }
        SceneLoader.RegisterAssembly(typeof(Brimtoll.ConditionBase).Assembly);
        // Scene checks run no hooks, but keep any log line of the engine off the report.
        Log.SetSinks();
        return SceneChecker.Run(new ContentLibrary(root), Console.Out, Console.Error);
    }
}
