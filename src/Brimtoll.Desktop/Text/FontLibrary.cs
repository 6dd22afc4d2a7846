using Brimtoll.Desktop.Authoring;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// The fonts text is drawn with: face 0 the default regular, face 1 the default bold (the regular drawn thicker
/// when there is no bold file), then the fallback faces for scripts and emoji the default lacks, then one face per
/// font asset a text names. Glyphs are rasterised into the <see cref="GlyphAtlas"/> as they are first drawn, at
/// one size with mipmaps, so every size scales from one raster. An asset's face is unloaded when a reload leaves
/// no text holding the asset (<see cref="KeepOnly"/>).
/// </summary>
internal sealed class FontLibrary : IGlyphMetrics, IScreenAssetCache, IDisposable
{
    public const int Regular = 0;
    public const int Bold = 1;

    private readonly FontSet _set = new();
    private readonly LoadedAssets<FontAsset, int> _assetFaces;
    private readonly int _firstAssetFace;
    private readonly Dictionary<int, Font> _windowFonts = new();
    private readonly string?[] _paths = new string?[2];

    /// <summary>
    /// The fonts of the settings: the configured files, else the system's DejaVu Sans; the fallback faces found. A
    /// configured font that cannot be used is named in one line, and the system's font (with its bold) takes its place.
    /// </summary>
    public static FontLibrary Open(string? configured, string? configuredBold) => Open(Prepare(configured, configuredBold));

    /// <summary>
    /// Finds, reads and opens the fonts of the settings on another thread, before the window is open; <see cref="Open(Task{Prepared})"/>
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
        var regular = FontLocator.FindRegular(configured, exists, Ask);
        var system = string.IsNullOrWhiteSpace(configured) ? null : FontLocator.FindRegular(null, exists, Ask);
        var bold = FontLocator.FindBold(configuredBold, regular, exists);
        var fallbacks = new List<FontFace>();
        foreach (var (family, path, index) in FallbackFonts.Find(exists))
        {
            if (path == regular || path == system)
                continue;
            if (FontFace.FromFile(path, index, family.Color) is { } face)
                fallbacks.Add(face);
            else
                notes.Add($"Text: the fallback font {path} cannot be opened; characters only it has draw as boxes.");
        }
        var (regularFace, boldFace) = (regular is null ? ((FontFace?, string)?)null : Open(regular), bold is null ? ((FontFace?, string)?)null : Open(bold));
        var atlas = FontSet.Warm(regularFace?.Item1, boldFace?.Item1, fallbacks);
        return new Prepared(regular, bold, system, system is null ? null : FontLocator.FindBold(configuredBold, system, exists),
            regularFace, boldFace, fallbacks, notes, atlas);
    });

    /// <summary>The fonts prepared by <see cref="Prepare(string?, string?)"/>, on the main thread with the window open.</summary>
    public static FontLibrary Open(Task<Prepared> prepared) => new(prepared.GetAwaiter().GetResult(), gpu: true);

    /// <summary>The fonts without a window: shaping and rasterising work, nothing is uploaded (tests, the deck checker).</summary>
    public static FontLibrary Headless(string? configured = null) => new(Prepare(configured, null).GetAwaiter().GetResult(), gpu: false);

    /// <summary>
    /// The files found and the faces of the first two, opened on the preparing thread, the fallback faces, and the
    /// lines it had to say, logged by <see cref="Report"/> on the main thread.
    /// </summary>
    internal sealed record Prepared(string? Regular, string? Bold, string? Fallback, string? FallbackBold,
        (FontFace? Face, string Problem)? RegularFace, (FontFace? Face, string Problem)? BoldFace, IReadOnlyList<FontFace> Fallbacks,
        IReadOnlyList<string> Notes, GlyphAtlas? Atlas = null)
    {
        public void Report()
        {
            foreach (var note in Notes)
                Log.Info(note);
        }
    }

    private static (FontFace? Face, string Problem) Open(string path)
    {
        var data = FontFile.Read(path, out _, out var problem);
        if (data is null)
            return (null, problem);
        return FontFace.FromBytes(data, path) is { } face ? (face, "") : (null, "cannot be opened by the font engine");
    }

    public FontLibrary(string? regularPath, string? boldPath, string? fallbackPath = null, string? fallbackBoldPath = null)
        : this(new Prepared(regularPath, boldPath, fallbackPath, fallbackBoldPath, null, null, [], []), gpu: true)
    {
    }

    private FontLibrary(Prepared prepared, bool gpu)
    {
        _assetFaces = new LoadedAssets<FontAsset, int>(UnloadFace);
        prepared.Report();
        var (regularPath, boldPath, fallbackPath, fallbackBoldPath) = (prepared.Regular, prepared.Bold, prepared.Fallback, prepared.FallbackBold);
        string problem = "";
        var regular = regularPath is not null ? Finish(regularPath, prepared.RegularFace, out problem) : null;
        var boldFace = prepared.BoldFace;
        if (regular is null && regularPath is not null && fallbackPath is not null && Finish(fallbackPath, null, out _) is { } fallback)
        {
            Log.Error($"Text: the font file {regularPath} {problem}; texts use {fallbackPath} instead.");
            regular = fallback;
            regularPath = fallbackPath;
            boldPath = fallbackBoldPath;
            boldFace?.Face?.Dispose();
            boldFace = null;
        }
        if (regular is null)
        {
            Log.Error(regularPath is null
                ? "Text: no font file was found; texts use the fallback fonts, and what they lack draws as boxes."
                : $"Text: the font file {regularPath} {problem}; texts use the fallback fonts, and what they lack draws as boxes.");
            regularPath = null;
        }
        _set.Add(regular);
        var bold = boldPath is not null ? Finish(boldPath, boldFace, out problem) : null;
        if (boldPath is not null && bold is null)
            Log.Error($"Text: the bold font file {boldPath} {problem}; bold text is the regular font drawn thicker.");
        BoldIsSynthetic = bold is null;
        _set.Add(bold ?? regular);
        _paths[Regular] = regularPath;
        _paths[Bold] = bold is null ? regularPath : boldPath;
        foreach (var face in prepared.Fallbacks)
            _set.AddFallback(face);
        _firstAssetFace = _set.Count;
        // The atlas made while preparing holds the default faces' glyphs: it is taken when those faces are the ones used.
        bool asPrepared = regular is not null && ReferenceEquals(regular, prepared.RegularFace?.Face)
            && ReferenceEquals(bold, prepared.BoldFace?.Face);
        if (asPrepared && prepared.Atlas is { } made)
            Atlas = made.Adopt(_set, gpu);
        else
        {
            prepared.Atlas?.Dispose();
            Atlas = new GlyphAtlas(_set, gpu);
        }
        Log.Info($"Text: regular font {regular?.Name ?? "none"}, bold {(bold is null ? "drawn from the regular" : bold.Name)}"
            + (prepared.Fallbacks.Count == 0 ? "; no fallback fonts." : $"; fallback fonts {string.Join(", ", prepared.Fallbacks.Select(f => Path.GetFileName(f.Name)))}."));
    }

    /// <summary>A face opened beforehand, or from the file now when there is none.</summary>
    private static FontFace? Finish(string path, (FontFace? Face, string Problem)? made, out string problem)
    {
        var (face, p) = made ?? Open(path);
        problem = p;
        return face;
    }

    /// <summary>True when bold text is the regular face drawn twice, slightly apart.</summary>
    public bool BoldIsSynthetic { get; }

    /// <summary>The glyphs drawn so far.</summary>
    public GlyphAtlas Atlas { get; }

    /// <summary>The faces and how text becomes their glyphs.</summary>
    public FontSet Faces => _set;

    /// <summary>Whether some face, the fallbacks included, has the codepoint.</summary>
    public bool Covers(int codepoint) => _set.Covers(codepoint);

    /// <summary>The face for a text's font asset (none: the default), loaded on first use.</summary>
    public int FaceOf(FontAsset? asset)
    {
        if (asset is null)
            return Regular;
        if (_assetFaces.TryGet(asset, out int face))
            return face;
        var problem = FontFile.Check(asset.Data, out _);
        var loaded = problem is null ? FontFace.FromBytes(asset.Data, asset.Path) : null;
        if (loaded is null)
        {
            Log.Error($"Text: the font {asset.Path} {problem ?? "cannot be loaded"}; its texts use the default font.");
            face = Regular;
        }
        else
            face = _set.Add(loaded);
        _assetFaces.Add(asset, face);
        return face;
    }

    /// <summary>After a reload: unloads the faces of font assets no text holds any more.</summary>
    public void KeepOnly(ScreenAssets used) => _assetFaces.KeepOnly(used.Fonts);

    // A face's number may still sit in a layout of a text that is gone: the slot is never given out again and
    // draws the regular face's boxes.
    private void UnloadFace(int face)
    {
        if (face < _firstAssetFace || _set[face] is not { } f || ReferenceEquals(f, _set[Regular]))
            return;
        f.Dispose();
        _set.Set(face, null);
    }

    public float Advance(int face, int codepoint, float size) => _set.Advance(face, codepoint, size);

    public float Ascent(int face) => _set.Ascent(face);

    public void Shape(int face, string text, int start, int length, float size, bool rightToLeft, List<ShapedGlyph> into) =>
        _set.Shape(face, text, start, length, size, rightToLeft, into);

    /// <summary>The window layer's own font of a default face's file (the benchmark's hand-drawn yardstick draws with it).</summary>
    public unsafe Font WindowFont(int face)
    {
        face = face == Bold ? Bold : Regular;
        if (_windowFonts.TryGetValue(face, out var font))
            return font;
        font = _paths[face] is { } path ? Raylib.LoadFontEx(path, GlyphAtlas.Size, null, 0) : Raylib.GetFontDefault();
        if (font.Texture.Id != 0 && _paths[face] is not null)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        _windowFonts[face] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var (face, font) in _windowFonts)
        {
            if (_paths[face] is not null)
                Raylib.UnloadFont(font);
        }
        _windowFonts.Clear();
        Atlas.Dispose();
        _set.Dispose();
    }
}
