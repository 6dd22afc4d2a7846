namespace Brimtoll.Server.Decks;

/// <summary>
/// Gathers the images of one deck file. An image must lie inside the deck file's folder
/// (no absolute paths, no "..", no links out), so a deck file cannot pull in other files.
/// </summary>
internal sealed class ImageCollector(string folder, List<string> errors)
{
    private readonly Dictionary<string, string> _pathByName = new(StringComparer.Ordinal);
    private readonly List<ImageData> _images = [];

    public IReadOnlyList<ImageData> Images => _images;

    /// <summary>Adds the image of a card and answers its address name, or null after reporting an error.</summary>
    public string? Add(string relativePath, string where)
    {
        if (Path.IsPathRooted(relativePath))
            return Error("must be a path relative to the deck file");
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(root, StringComparison.Ordinal))
            return Error("lies outside the deck file's folder");
        var kind = ImageFiles.Kind(full);
        if (kind is null)
            return Error("must be a .png or .jpg file");
        var name = ImageFiles.AddressNameFor(full, kind);
        if (_pathByName.TryGetValue(name, out var earlier))
            return earlier == full ? name : Error($"would share the address name \"{name}\" with another image");

        var info = new FileInfo(full);
        if (!info.Exists)
            return Error("does not exist");
        if (info.LinkTarget is not null)
            return Error("is a link");
        if (info.Length > ImageFiles.MaxBytes)
            return Error($"is larger than {ImageFiles.MaxBytes} bytes");
        var bytes = File.ReadAllBytes(full);
        if (!ImageFiles.HasSignature(bytes, kind))
            return Error($"is not a {kind.ToUpperInvariant()} image");

        _pathByName[name] = full;
        _images.Add(new ImageData(name, ImageFiles.ContentType(kind), ImageFiles.Version(bytes), bytes));
        return name;

        string? Error(string problem)
        {
            errors.Add($"{where}: image \"{relativePath}\" {problem}");
            return null;
        }
    }
}
