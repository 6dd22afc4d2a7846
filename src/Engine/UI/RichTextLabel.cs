namespace Engine;

/// <summary>A text element whose text carries simple markup (bold, italic, colour, size); see <see cref="RichText"/>.</summary>
public class RichTextLabel : TextGraphic
{
    private string? _parsedText;
    private Color _parsedColor;
    private float _parsedSize;
    private List<TextRun>? _runs;

    /// <summary>The styled stretches of the current text, parsed again only when text, colour or size change.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runs is null || !ReferenceEquals(_parsedText, Text) || _parsedColor != Color || _parsedSize != FontSize)
            {
                _parsedText = Text;
                _parsedColor = Color;
                _parsedSize = FontSize;
                _runs = RichText.Parse(Text ?? "", Color, FontSize);
            }
            return _runs;
        }
    }

    /// <summary>The text as shown, without markup.</summary>
    public string PlainText => RichText.Strip(Text ?? "");
}
