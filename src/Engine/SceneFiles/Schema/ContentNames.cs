namespace Engine;

/// <summary>
/// The closed sets of asset paths a content folder holds, by asset kind: what an editor offers for a sprite,
/// a clip, a sound or a font field.
/// </summary>
public sealed class ContentNames
{
    private readonly IContentSource _source;
    private readonly Dictionary<Type, string[]> _byKind = new();

    public ContentNames(IContentSource source) => _source = source;

    public IReadOnlyList<string> Of(Type kind)
    {
        if (!_byKind.TryGetValue(kind, out var names))
            _byKind[kind] = names = _source.List("").Where(p => Fits(kind, p)).Order(StringComparer.Ordinal).ToArray();
        return names;
    }

    /// <summary>The scene files an include may name.</summary>
    public IReadOnlyList<string> Scenes() =>
        _source.List("scenes").Where(p => p.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || p.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal).ToArray();

    private static bool Fits(Type kind, string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (kind == typeof(Sprite) || kind == typeof(Texture))
            return ext is ".png" or ".jpg" or ".jpeg";
        if (kind == typeof(AudioClip))
            return ext == ".wav";
        if (kind == typeof(FontAsset))
            return ext is ".ttf" or ".otf";
        // Clip files are the YAML files outside the scenes.
        return kind == typeof(AnimationClip) && ext == ".yaml" && !path.StartsWith("scenes/", StringComparison.Ordinal);
    }
}
