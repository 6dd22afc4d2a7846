using Engine;

namespace Brimtoll;

/// <summary>Views of the current text of a UI text field; the numeric views cache what they last read.</summary>
public class TextBinding : Binding
{
    public TextField? textObject;

    private string FieldText => textObject.IsPresent() ? textObject.Text ?? "" : "";

    public override string GetStringValue() => myStringValue = FieldText;

    public override int GetIntValue() => myIntValue = ValueText.IntOrZero(FieldText);

    public override float GetFloatValue() => myFloatValue = ValueText.FloatOrZero(FieldText);

    public override long GetLongValue() => myLongValue = ValueText.LongOrZero(FieldText);

    /// <summary>Updates the caches; only a text value is also shown in the field.</summary>
    public override void SetValue(object? value)
    {
        base.SetValue(value);
        if (value is string text && textObject.IsPresent())
            textObject.Text = text;
    }
}
