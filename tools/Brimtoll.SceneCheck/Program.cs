using Engine;

namespace Brimtoll.SceneCheck;

/// <summary>
/// Validates every scene file under the content folder (first argument, default "content") with the game's
/// component types; prints each error as file:line and exits 1 when there are any. "--format editor" prints
/// "file:line:col: error: message" lines on standard output instead, for an editor's build command.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var format = SceneCheckFormat.Text;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--format")
            {
                rest.Add(args[i]);
                continue;
            }
            string? name = i + 1 < args.Length ? args[++i] : null;
            if (name is not ("text" or "editor"))
            {
                Console.Error.WriteLine("error: --format needs text or editor.");
                return 2;
            }
            format = name == "editor" ? SceneCheckFormat.Editor : SceneCheckFormat.Text;
        }
        var root = rest.Count > 0 ? rest[0] : "content";
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"error: the content folder \"{ControlEscape.Text(root)}\" does not exist.");
            return 2;
        }
        SceneLoader.RegisterAssembly(typeof(Brimtoll.ConditionBase).Assembly);
        // Scene checks run no hooks, but keep any log line of the engine off the report.
        Log.SetSinks();
        return SceneChecker.Run(new ContentLibrary(root), Console.Out, Console.Error, format, root);
    }
}
