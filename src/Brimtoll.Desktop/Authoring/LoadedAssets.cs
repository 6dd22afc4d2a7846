using Engine;

namespace Brimtoll.Desktop.Authoring;

/// <summary>
/// What the window layer has made of content assets (a decoded sound, a font face), by asset, made on first use.
/// A reload hands in what the scene still holds (<see cref="KeepOnly"/>) and the rest is unloaded: the library
/// reads a saved file into a new asset, so without it every save would leave the old one's native memory behind.
/// </summary>
internal sealed class LoadedAssets<TAsset, TLoaded> where TAsset : class
{
    private readonly Dictionary<TAsset, TLoaded> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Action<TLoaded> _unload;
    private readonly List<TAsset> _gone = new();

    public LoadedAssets(Action<TLoaded> unload) => _unload = unload;

    public int Count => _loaded.Count;

    public bool TryGet(TAsset asset, out TLoaded loaded) => _loaded.TryGetValue(asset, out loaded!);

    public void Add(TAsset asset, TLoaded loaded) => _loaded.Add(asset, loaded);

    /// <summary>Unloads what <paramref name="used"/> does not hold; a later use loads it again.</summary>
    public void KeepOnly(IReadOnlySet<TAsset> used)
    {
        _gone.Clear();
        foreach (var asset in _loaded.Keys)
        {
            if (!used.Contains(asset))
                _gone.Add(asset);
        }
        foreach (var asset in _gone)
        {
            _loaded.Remove(asset, out var loaded);
            _unload(loaded!);
        }
        _gone.Clear();
    }

    /// <summary>Unloads everything.</summary>
    public void Clear()
    {
        foreach (var loaded in _loaded.Values)
            _unload(loaded);
        _loaded.Clear();
    }
}

/// <summary>The assets the scene's components hold, active or not: what a reload must not unload.</summary>
internal sealed class ScreenAssets
{
    public HashSet<AudioClip> Clips { get; } = new(ReferenceEqualityComparer.Instance);

    public HashSet<FontAsset> Fonts { get; } = new(ReferenceEqualityComparer.Instance);

    public static ScreenAssets Of(Scene scene)
    {
        var used = new ScreenAssets();
        foreach (var root in scene.Roots)
            used.Collect(root);
        return used;
    }

    private void Collect(SceneObject obj)
    {
        if (obj.IsMissing())
            return;
        foreach (var component in obj.Components)
        {
            if (component is AudioSource { Clip: { } clip })
                Clips.Add(clip);
            else if (component is TextGraphic { Font: { } font })
                Fonts.Add(font);
        }
        foreach (var child in obj.Children)
            Collect(child);
    }
}

/// <summary>A cache of assets made for the window layer that a reload trims to what the new screen holds.</summary>
internal interface IScreenAssetCache
{
    void KeepOnly(ScreenAssets used);
}
