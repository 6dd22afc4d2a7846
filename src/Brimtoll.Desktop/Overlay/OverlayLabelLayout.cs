using Brimtoll.Desktop.Text;
using Engine;

namespace Brimtoll.Desktop.Overlay;

/// <summary>One overlay label's kept layout: laid out again only when the text (the same string object), size or style changes.</summary>
internal sealed class OverlayLabelLayout
{
    private readonly List<LayoutRun> _runs = new(1);
    private string? _text;
    private float _width, _height;
    private OverlayTextStyle _style;

    public TextLayout Layout { get; } = new();

    public IReadOnlyList<LayoutRun> Runs => _runs;

    public void Prepare(string text, float width, float height, OverlayTextStyle style, IGlyphMetrics metrics)
    {
        if (ReferenceEquals(text, _text) && width == _width && height == _height && style == _style)
            return;
        (_text, _width, _height, _style) = (text, width, height, style);
        _runs.Clear();
        _runs.Add(new LayoutRun(text, FontLibrary.Regular, style.FontSize, style.TextColor, false));
        Layout.Layout(_runs, width, height, style.Alignment, wrap: true, metrics);
    }
}
