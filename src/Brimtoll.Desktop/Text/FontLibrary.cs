using Brimtoll.Desktop.Authoring;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// The fonts text is drawn with: face 0 the default regular, face 1 the default bold (the regular drawn thicker
/// when there is no bold file), then one face per font asset a text names. Atlases are rendered once at
/// <see cref="AtlasSize"/> pixels with mipmaps, so every size scales from one texture. An asset's face is unloaded
/// when a reload leaves no text holding the asset (<see cref="KeepOnly"/>).
/// </summary>
internal sealed unsafe class FontLibrary : IGlyphMetrics, IScreenAssetCache, IDisposable
{
    public const int AtlasSize = 64;
    public const int Regular = 0;
    public const int Bold = 1;

    private readonly List<GlyphFace> _faces = new();
    private readonly LoadedAssets<FontAsset, int> _assetFaces;
    private readonly int[] _codepoints;

    /// <summary>
    /// The fonts of the settings: the configured files, else the system's DejaVu Sans, else the built-in font. A configured
    /// font that cannot be used is named in one line, and the system's font (with its bold) takes its place.
    /// </summary>
    public static FontLibrary Open(string? configured, string? configuredBold) => Open(Prepare(configured, configuredBold));

    /// <summary>
    /// Finds, reads and rasterises the fonts of the settings on another thread, before the window is open; <see cref="Open(Task{Prepared})"/>
    /// takes them once it is. Nothing here logs (what the lookup has to say comes back in <see cref="Prepared.Notes"/>) or
    /// touches the window layer's GPU side.
    /// </summary>
    public static Task<Prepared> Prepare(string? configured, string? configuredBold) => Prepare(configured, configuredBold, null, null);

    /// <summary><see cref="Prepare(string?, string?)"/> with the file test and the fontconfig lookup given (tests).</summary>
    internal static Task<Prepared> Prepare(string? configured, string? configuredBold, Func<string, bool>? exists,
        Func<string, ICollection<string>, string?>? fontconfig) => Task.Run(() =>
    {
        var notes = new List<string>();
        fontconfig ??= FontLocator.AskFontconfig;
        string? Ask(string pattern) => fontconfig(pattern, notes);
        var codepoints = Codepoints.All();
        var regular = FontLocator.FindRegular(configured, exists, Ask);
        var system = string.IsNullOrWhiteSpace(configured) ? null : FontLocator.FindRegular(null, exists, Ask);
        var bold = FontLocator.FindBold(configuredBold, regular, exists);
        return new Prepared(codepoints, regular, bold, system, system is null ? null : FontLocator.FindBold(configuredBold, system, exists),
            regular is null ? null : Rasterise(regular, codepoints), bold is null ? null : Rasterise(bold, codepoints), notes);
    });

    /// <summary>The fonts prepared by <see cref="Prepare(string?, string?)"/>, on the main thread with the window open.</summary>
    public static FontLibrary Open(Task<Prepared> prepared) => new(prepared.GetAwaiter().GetResult());

    /// <summary>
    /// The files found and the atlases of the first two, made on the preparing thread, and the lines it had to say,
    /// logged by <see cref="Report"/> on the main thread.
    /// </summary>
    internal sealed record Prepared(int[] Codepoints, string? Regular, string? Bold, string? Fallback, string? FallbackBold,
        (FontAtlas? Atlas, string Problem)? RegularAtlas, (FontAtlas? Atlas, string Problem)? BoldAtlas, IReadOnlyList<string> Notes)
    {
        public void Report()
        {
            foreach (var note in Notes)
                Log.Info(note);
        }
    }

    private static (FontAtlas? Atlas, string Problem) Rasterise(string path, int[] codepoints)
    {
        var data = FontFile.Read(path, out _, out var problem);
        if (data is null)
            return (null, problem);
        return FontAtlas.Render(data, codepoints, AtlasSize) is { } atlas ? (atlas, "") : (null, "cannot be loaded by the window layer");
    }

    public FontLibrary(string? regularPath, string? boldPath, string? fallbackPath = null, string? fallbackBoldPath = null)
        : this(new Prepared(Codepoints.All(), regularPath, boldPath, fallbackPath, fallbackBoldPath, null, null, []))
    {
    }

    private FontLibrary(Prepared prepared)
    {
        _assetFaces = new LoadedAssets<FontAsset, int>(UnloadFace);
        prepared.Report();
        _codepoints = prepared.Codepoints;
        var (regularPath, boldPath, fallbackPath, fallbackBoldPath) = (prepared.Regular, prepared.Bold, prepared.Fallback, prepared.FallbackBold);
        string? problem = null;
        var regular = regularPath is not null ? Finish(regularPath, prepared.RegularAtlas, out problem) : null;
        var boldAtlas = prepared.BoldAtlas;
        if (regular is null && regularPath is not null && fallbackPath is not null && LoadFile(fallbackPath, out _) is { } fallback)
        {
            Log.Error($"Text: the font file {regularPath} {problem}; texts use {fallbackPath} instead.");
            regular = fallback;
            boldPath = fallbackBoldPath;
            boldAtlas?.Atlas?.Discard();
            boldAtlas = null;
        }
        if (regular is null)
        {
            Log.Error(regularPath is null
                ? "Text: no font file was found; texts use the built-in font, which has only ASCII characters."
                : $"Text: the font file {regularPath} {problem}; texts use the built-in font, which has only ASCII characters.");
            regular = new GlyphFace(Raylib.GetFontDefault(), owned: false, "built-in");
        }
        _faces.Add(regular);
        var bold = boldPath is not null ? Finish(boldPath, boldAtlas, out problem) : null;
        if (boldPath is not null && bold is null)
            Log.Error($"Text: the bold font file {boldPath} {problem}; bold text is the regular font drawn thicker.");
        BoldIsSynthetic = bold is null;
        _faces.Add(bold ?? regular);
        Log.Info($"Text: regular font {regular.Name}, bold {(bold is null ? "drawn from the regular" : bold.Name)}.");
    }

    /// <summary>A face from an atlas made beforehand, or from the file now when there is none.</summary>
    private GlyphFace? Finish(string path, (FontAtlas? Atlas, string Problem)? made, out string problem)
    {
        if (made is not { } m)
            return LoadFile(path, out problem);
        problem = m.Problem;
        if (m.Atlas?.Upload() is not { } font)
        {
            if (m.Atlas is not null)
                problem = "cannot be loaded by the window layer";
            return null;
        }
        return new GlyphFace(font, owned: true, path);
    }

    /// <summary>True when bold text is the regular face drawn twice, slightly apart.</summary>
    public bool BoldIsSynthetic { get; }

    public GlyphFace this[int face] => _faces[face];

    /// <summary>The face for a text's font asset (none: the default), loaded on first use.</summary>
    public int FaceOf(FontAsset? asset)
    {
        if (asset is null)
            return Regular;
        if (_assetFaces.TryGet(asset, out int face))
            return face;
        var problem = FontFile.Check(asset.Data, out _);
        var loaded = problem is null ? LoadBytes(asset.Data, asset.Path) : null;
        if (loaded is null)
        {
            Log.Error($"Text: the font {asset.Path} {problem ?? "cannot be loaded"}; its texts use the default font.");
            face = Regular;
        }
        else
        {
            face = _faces.Count;
            _faces.Add(loaded);
        }
        _assetFaces.Add(asset, face);
        return face;
    }

    /// <summary>After a reload: unloads the faces of font assets no text holds any more.</summary>
    public void KeepOnly(ScreenAssets used) => _assetFaces.KeepOnly(used.Fonts);

    // A face's number may still sit in a layout of a text that is gone: the slot is never given out again and
    // draws the regular face.
    private void UnloadFace(int face)
    {
        if (face <= Bold || ReferenceEquals(_faces[face], _faces[Regular]))
            return;
        _faces[face].Unload();
        _faces[face] = _faces[Regular];
    }

    public float Advance(int face, int codepoint, float size)
    {
        var f = _faces[face];
        return f.Advances[f.IndexOf(codepoint)] * size / f.BaseSize;
    }

    // Box top to baseline of stb-rendered atlases: ascent / (ascent - descent), about 0.8 for common fonts.
    public float Ascent(int face) => 0.8f;

    /// <summary>A checked font file as a face; null and what is wrong when the file is not one the window layer can take.</summary>
    private GlyphFace? LoadFile(string path, out string problem)
    {
        var data = FontFile.Read(path, out _, out problem);
        if (data is null)
            return null;
        var face = LoadBytes(data, path);
        if (face is null)
            problem = "cannot be loaded by the window layer";
        return face;
    }

    /// <summary>Bytes that passed <see cref="FontFile.Check"/> (TrueType or OpenType), as a face.</summary>
    private GlyphFace? LoadBytes(byte[] data, string name) =>
        FontAtlas.Render(data, _codepoints, AtlasSize)?.Upload() is { } font ? new GlyphFace(font, owned: true, name) : null;

    public void Dispose()
    {
        var seen = new HashSet<GlyphFace>(ReferenceEqualityComparer.Instance);
        foreach (var face in _faces)
        {
            if (seen.Add(face))
                face.Unload();
        }
        _faces.Clear();
    }
}
