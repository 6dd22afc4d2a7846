namespace Brimtoll.Desktop.App;

/// <summary>
/// Finds the content folder: the one asked for; else the package's own (a <c>content</c> folder beside the program,
/// or in a macOS app's <c>Contents/Resources</c>); else <c>./content</c>; else the nearest <c>content</c> with settings
/// above the program (a development build inside the repository).
/// </summary>
public static class ContentFolder
{
    public const string Name = "content";

    public static string? Find(string? asked, string workingDirectory, string programDirectory)
    {
        if (asked is not null)
            return Directory.Exists(asked) ? Path.GetFullPath(asked) : null;
        var program = new DirectoryInfo(Path.GetFullPath(programDirectory));
        // An installed or unpacked package plays the content it was built with, wherever it is started from.
        var beside = Path.Combine(program.FullName, Name);
        if (IsContent(beside))
            return beside;
        if (program.Name == "MacOS" && program.Parent is { Name: "Contents" } contents)
        {
            var resources = Path.Combine(contents.FullName, "Resources", Name);
            if (IsContent(resources))
                return resources;
        }
        var here = Path.Combine(workingDirectory, Name);
        if (IsContent(here))
            return here;
        for (var dir = program.Parent; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, Name);
            if (IsContent(candidate))
                return candidate;
        }
        return null;
    }

    private static bool IsContent(string folder) => File.Exists(Path.Combine(folder, "settings.ini"));

    /// <summary>The content path of a screen: "game" is scenes/game.yaml, "tests/button" scenes/tests/button.yaml; a path with "scenes/" is kept.</summary>
    public static string ScenePath(string name)
    {
        var path = name.Replace('\\', '/').Trim('/');
        if (!path.StartsWith("scenes/", StringComparison.Ordinal))
            path = "scenes/" + path;
        if (!path.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
            path += ".yaml";
        return path;
    }
}
