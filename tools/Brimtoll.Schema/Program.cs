using System.Diagnostics;

namespace Brimtoll.Schema;

/// <summary>
/// Writes the scene schema, the component reference and the deck schema under the repository (first argument,
/// default the working folder), so editors offer completion, hover text and errors in scene and deck files.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var repository = args.Length > 0 ? args[0] : ".";
        if (!Directory.Exists(Path.Combine(repository, "content", "scenes")))
        {
            Console.Error.WriteLine($"error: \"{repository}\" is not the repository's folder (no content/scenes).");
            return 2;
        }
        Engine.Log.SetSinks();
        var clock = Stopwatch.StartNew();
        var files = AuthoringFiles.Make(repository);
        var made = clock.Elapsed;
        foreach (var (path, text) in files)
        {
            File.WriteAllText(Path.Combine(repository, path), text);
            Console.WriteLine($"wrote {path}");
        }
        Console.WriteLine($"made in {made.TotalMilliseconds:0} ms");
        return 0;
    }
}
