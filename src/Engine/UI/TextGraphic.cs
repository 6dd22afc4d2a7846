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

    protected TextGraphic() => RaycastTarget = false;
}
