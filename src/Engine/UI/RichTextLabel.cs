namespace Engine;

/// <summary>A second kind of text component that renders simple markup. (Markup and drawing come with the UI model.)</summary>
public class RichTextLabel : Component
{
    public string Text = "";
}
