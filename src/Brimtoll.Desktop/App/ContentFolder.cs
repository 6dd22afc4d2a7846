namespace Brimtoll.Desktop.App;

/// <summary>Finds the content folder: the one asked for, ./content, or the nearest "content" with settings above the program.</summary>
public static class ContentFolder
{
    public static string? Find(string? asked, string workingDirectory, string programDirectory)
    {
        if (asked is not null)
            return Directory.Exists(asked) ? Path.GetFullPath(asked) : null;
        var here = Path.Combine(workingDirectory, "content");
        if (IsContent(here))
            return here;
        for (var dir = new DirectoryInfo(programDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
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
