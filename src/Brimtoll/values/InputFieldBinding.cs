using Engine;

namespace Brimtoll;

/// <summary>Views of the current text of a UI input field. The long view is the configured one: typed text never changes it.</summary>
public class InputFieldBinding : Binding
{
    public InputField? textObject;

    private string FieldText => textObject.IsPresent() ? textObject.Text ?? "" : "";

    public override string GetStringValue() => myStringValue = FieldText;

    public override int GetIntValue() => myIntValue = ValueText.IntOrZero(FieldText);

    public override float GetFloatValue() => myFloatValue = ValueText.FloatOrZero(FieldText);

    /// <summary>A text replaces what the field shows; any other value is ignored and the value fields stay as they were.</summary>
    public override void SetValue(object? value)
    {
        if (value is string text && textObject.IsPresent())
            textObject.Text = text;
    }
}
