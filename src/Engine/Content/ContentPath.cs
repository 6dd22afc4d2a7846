namespace Engine;

/// <summary>Content paths: relative, forward slashes, never leaving the content root.</summary>
public static class ContentPath
{
    /// <summary>The normalised path, or null with the reason when it is not a usable content path.</summary>
    public static string? Normalize(string? path, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "the content path is empty";
            return null;
        }
        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || (p.Length >= 2 && p[1] == ':'))
        {
            error = $"the content path \"{path}\" must be relative to the content folder";
            return null;
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            if (part == "." || part == "..")
            {
                error = $"the content path \"{path}\" may not contain \".\" or \"..\"";
                return null;
            }
        }
        return string.Join('/', parts);
    }
}
