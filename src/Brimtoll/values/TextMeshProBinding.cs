using Engine;

namespace Brimtoll;

/// <summary>The current text of a rich text label, read afresh each time; everything else is the plain binding.</summary>
public class TextMeshProBinding : Binding
{
    public RichTextLabel? textObject;

    public override string GetStringValue() => textObject.IsPresent() ? textObject.Text ?? "" : "";
}
