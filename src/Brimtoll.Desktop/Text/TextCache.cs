using Engine;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// One layout per text element, made again only when what it depends on changes (text, runs, font, size,
/// rectangle, alignment, wrapping); elements not drawn for a while are forgotten. Colours are not part of the
/// layout, so fading or tinting a text never lays it out again.
/// </summary>
internal sealed class TextCache
{
    private readonly Dictionary<TextGraphic, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextGraphic> _stale = new();
    private readonly IGlyphMetrics _metrics;
    private readonly Func<FontAsset?, int> _faceOf;
    private readonly Func<bool> _boldIsSynthetic;
    private long _frame;

    public TextCache(IGlyphMetrics metrics, Func<FontAsset?, int> faceOf, Func<bool> boldIsSynthetic)
    {
        _metrics = metrics;
        _faceOf = faceOf;
        _boldIsSynthetic = boldIsSynthetic;
    }

    /// <summary>Layouts made so far (for tests and the benchmark: a steady frame makes none).</summary>
    public int Layouts { get; private set; }

    internal sealed class Entry
    {
        public readonly TextLayout Layout = new();
        public readonly List<LayoutRun> Runs = new();
        public object? Source;
        public FontAsset? Font;
        public float Size, Width, Height, MinSize;
        public TextAlignment Alignment;
        public bool Wrap, Placeholder, Bold, Ellipsis;
        public long LastUsed;
        public int Layouts;
    }

    /// <summary>The layout of a text element in a rectangle of the given size.</summary>
    public Entry Get(TextGraphic g, float width, float height, bool singleLine, string text, bool placeholder)
    {
        if (!_entries.TryGetValue(g, out var e))
        {
            e = new Entry();
            _entries[g] = e;
        }
        e.LastUsed = _frame;
        // Rich labels keep one runs list per parse, so the list's identity says whether the markup changed.
        object source = g is RichTextLabel rich && !placeholder ? rich.Runs : text;
        bool wrap = g.WordWrap && !singleLine;
        if (e.Layouts > 0 && ReferenceEquals(e.Source, source) && ReferenceEquals(e.Font, g.Font) && e.Size == g.FontSize && e.Width == width
            && e.Height == height && e.Alignment == g.Alignment && e.Wrap == wrap && e.Placeholder == placeholder && e.Bold == g.Bold
            && e.MinSize == g.MinFontSize && e.Ellipsis == g.Ellipsis)
            return e;
        e.Source = source;
        e.Font = g.Font;
        e.Size = g.FontSize;
        e.Width = width;
        e.Height = height;
        e.Alignment = g.Alignment;
        e.Wrap = wrap;
        e.Placeholder = placeholder;
        e.Bold = g.Bold;
        e.MinSize = g.MinFontSize;
        e.Ellipsis = g.Ellipsis;
        e.Layouts++;
        BuildRuns(e, g, text, placeholder);
        // Shrinking and cutting are for texts shown, not for one being typed (its caret must stay where the text is).
        if ((g.MinFontSize > 0 || g.Ellipsis) && g is not InputField)
        {
            float floor = g.MinFontSize > 0 && g.FontSize > 0 ? Math.Min(1f, g.MinFontSize / g.FontSize) : 1f;
            e.Layout.Fit(e.Runs, width, height, g.Alignment, wrap, floor, _metrics);
        }
        else
            e.Layout.Layout(e.Runs, width, height, g.Alignment, wrap, _metrics);
        Layouts++;
        return e;
    }

    private void BuildRuns(Entry e, TextGraphic g, string text, bool placeholder)
    {
        e.Runs.Clear();
        int face = _faceOf(g.Font);
        if (g is RichTextLabel rich && !placeholder)
        {
            foreach (var run in rich.Runs)
            {
                bool bold = run.Bold;
                int runFace = bold && g.Font is null ? FontLibrary.Bold : face;
                bool synthetic = bold && (g.Font is not null || _boldIsSynthetic());
                e.Runs.Add(new LayoutRun(run.Text, runFace, run.Size, run.Color, run.Italic, synthetic));
            }
            return;
        }
        bool wholeBold = g.Bold;
        e.Runs.Add(new LayoutRun(text, wholeBold && g.Font is null ? FontLibrary.Bold : face, g.FontSize, g.Color, false,
            wholeBold && (g.Font is not null || _boldIsSynthetic())));
    }

    /// <summary>Ends a frame: forgets layouts of elements not drawn for a few seconds.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
            return;
        foreach (var (g, e) in _entries)
        {
            if (_frame - e.LastUsed > 300)
                _stale.Add(g);
        }
        foreach (var g in _stale)
            _entries.Remove(g);
        _stale.Clear();
    }
}
