/*
 * Serves content from disk by joining each requested path to one absolute root, and turns listed
 * files back into root-relative paths with forward slashes that TryRead accepts.
 */
namespace Engine;

/// <summary>Content files in a folder on disk (the shipped "content" folder).</summary>
public sealed class DirectoryContentSource : IContentSource
{
    /// <summary>
    /// Made absolute once, so a later change of the working directory cannot move the root.
    /// </summary>
    public DirectoryContentSource(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public bool TryRead(string path, out byte[] data)
    {
        var full = Path.Combine(Root, path);
        if (File.Exists(full))
        {
            data = File.ReadAllBytes(full);
            return true;
        }
        data = Array.Empty<byte>();
        return false;
    }

    public IEnumerable<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
            return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
