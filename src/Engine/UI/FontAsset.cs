namespace Engine;

/// <summary>A font file from the content folder, by content path; the drawer turns its bytes into glyphs.</summary>
public sealed class FontAsset
{
    public FontAsset(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    /// <summary>The content path, e.g. "fonts/title.ttf".</summary>
    public string Path { get; }

    public byte[] Data { get; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public override string ToString() => $"{Path} (Font)";
}
