using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Loads assets by content path and keeps them, so every scene that names "clips/swipeleft.yaml" shares one
/// clip. Kinds: animation clips (clip files), sprites and textures (PNG or JPEG; a sprite shows the whole
/// image, pivot at its centre, named after the file), fonts (any font file, bytes kept for the drawer),
/// sounds (WAV, bytes kept for the backend) and text. Assets made in code can be registered under a path.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<(Type, string), object> _cache = new();

    public ContentLibrary(IContentSource source) => Source = source;

    /// <summary>The library over a content folder on disk.</summary>
    public ContentLibrary(string root) : this(new DirectoryContentSource(root)) { }

    public IContentSource Source { get; }

    /// <summary>Limits for decoding image files of the content folder.</summary>
    public ImageLimits ImageLimits { get; set; } = ImageLimits.Default;

    /// <summary>The asset kinds a scene field may name by path.</summary>
    public static bool IsAssetType(Type type) =>
        type == typeof(AnimationClip) || type == typeof(Sprite) || type == typeof(Texture) || type == typeof(FontAsset) || type == typeof(AudioClip);

    /// <summary>Makes an asset built in code loadable under a path.</summary>
    public void Register<T>(string path, T asset) where T : class
    {
        var p = ContentPath.Normalize(path, out var error) ?? throw new ArgumentException(error, nameof(path));
        _cache[(typeof(T), p)] = asset;
    }

    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    /// <summary>
    /// Drops whatever is kept for a path (of every kind), so the next load reads the file again: a file changed on
    /// disk while the program runs. Returns whether anything was kept.
    /// </summary>
    public bool Forget(string path)
    {
        var p = ContentPath.Normalize(path, out _);
        if (p is null)
            return false;
        bool any = false;
        foreach (var key in _cache.Keys.Where(k => k.Item2 == p).ToList())
            any |= _cache.Remove(key);
        return any;
    }

    public object Load(Type type, string path)
    {
        var p = ContentPath.Normalize(path, out var error) ?? throw new ContentException(error);
        if (_cache.TryGetValue((type, p), out var cached))
            return cached;
        object asset = type == typeof(AnimationClip) ? ClipFile.Parse(ReadText(p), p)
            : type == typeof(Texture) ? LoadTexture(p)
            : type == typeof(Sprite) ? Sprite.Whole(Load<Texture>(p), new Vector2(0.5f, 0.5f), Path.GetFileNameWithoutExtension(p))
            : type == typeof(FontAsset) ? new FontAsset(p, Read(p))
            : type == typeof(AudioClip) ? LoadSound(p)
            : type == typeof(string) ? ReadText(p)
            : throw new ContentException($"{type.Name} is not a kind of content asset");
        _cache[(type, p)] = asset;
        return asset;
    }

    public bool Exists(string path) =>
        ContentPath.Normalize(path, out _) is { } p && Source.TryRead(p, out _);

    /// <summary>The raw bytes of a content file.</summary>
    public byte[] Read(string path)
    {
        var p = ContentPath.Normalize(path, out var error) ?? throw new ContentException(error);
        return Source.TryRead(p, out var data) ? data : throw new ContentException($"the content file \"{p}\" does not exist");
    }

    public string ReadText(string path) => Encoding.UTF8.GetString(Read(path));

    private AudioClip LoadSound(string path)
    {
        var data = Read(path);
        // RIFF....WAVE: the one sound format the backends are handed.
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A' || data[10] != 'V' || data[11] != 'E')
            throw new ContentException($"the sound \"{path}\" is not a WAV file");
        return new AudioClip(path, data);
    }

    private Texture LoadTexture(string path)
    {
        try
        {
            var texture = ImageCodec.Decode(Read(path), ImageLimits);
            texture.Name = path;
            return texture;
        }
        catch (ImageDecodeException ex)
        {
            throw new ContentException($"the image \"{path}\" cannot be used: {ex.Message}");
        }
    }
}
