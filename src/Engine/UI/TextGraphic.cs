namespace Engine;

/// <summary>
/// What every text element has: the text, a font (none: the drawer's default font), a size in pixels, a
/// weight, an alignment and word wrapping. Text elements are not raycast targets unless authored so, so labels on a
/// card never take the card's pointer events.
/// </summary>
public abstract class TextGraphic : Graphic
{
    public string Text = "";
    public FontAsset? Font;
    public float FontSize = 24f;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public bool WordWrap = true;

    /// <summary>Draws the whole text in the bold face (rich text can also bold single runs).</summary>
    public bool Bold;

    /// <summary>
    /// Above 0, a text too big for its rectangle is drawn smaller, as little as it needs, down to this size; what
    /// still does not fit is cut with an ellipsis.
    /// </summary>
    public float MinFontSize;

    /// <summary>A text that does not fit its rectangle is cut with an ellipsis (on one line when <see cref="WordWrap"/> is off).</summary>
    public bool Ellipsis;

    protected TextGraphic() => RaycastTarget = false;
}
