using Engine;

namespace Brimtoll;

/// <summary>
/// A typed value source: one value in several views (bool, text, integer, float, long, scene object,
/// transform) plus a validity. A plain binding holds constants configured in the scene and changed only by
/// <see cref="SetValue"/>; subclasses compute views and may cache the last computed value in the matching field.
/// </summary>
public class Binding : Component
{
    /// <summary>The key a list of bindings is searched by, and the form-field name its text is sent under.</summary>
    public string myName = "";

    /// <summary>The validity <see cref="BindingValid"/> returns; only <see cref="ConditionBinding"/> rewrites it.</summary>
    public bool isValid;

    /// <summary>Negates the validity computed by <see cref="ConditionBinding"/>; nothing else reads it.</summary>
    public bool Invert;

    public bool myBoolValue;

    /// <summary>Text view; none reads as empty text.</summary>
    public string? myStringValue;

    public int myIntValue;

    public float myFloatValue;

    public long myLongValue;

    public SceneObject? myGameObject;

    public Transform? myTransform;

    /// <summary>One-shot request: the next active frame evaluates every view once, then clears the flag.</summary>
    public bool refresh;

    /// <summary>Called when the component becomes active.</summary>
    public virtual void Activate() { }

    public virtual bool BindingValid() => isValid;

    public virtual bool GetBoolValue() => myBoolValue;

    public virtual string GetStringValue() => myStringValue ?? "";

    public virtual int GetIntValue() => myIntValue;

    public virtual float GetFloatValue() => myFloatValue;

    public virtual long GetLongValue() => myLongValue;

    public virtual SceneObject? GetGameObject() => myGameObject;

    public virtual Transform? GetTransform()
    {
        if (myTransform.IsPresent())
            return myTransform;
        return myGameObject.IsPresent() ? myGameObject.Transform : null;
    }

    /// <summary>
    /// Stores a value given as text, number or bool: each numeric and bool view takes it when its text form
    /// parses as that type and keeps its old value otherwise; the text view always takes the text form.
    /// Validity, scene object and transform are never touched.
    /// </summary>
    public virtual void SetValue(object? value)
    {
        string text = ValueText.ToText(value);
        if (ValueText.TryParseLong(text, out long l))
            myLongValue = l;
        if (ValueText.TryParseInt(text, out int i))
            myIntValue = i;
        if (ValueText.TryParseFloat(text, out float f))
            myFloatValue = f;
        if (ValueText.TryParseBool(text, out bool b))
            myBoolValue = b;
        myStringValue = text;
    }

    /// <summary>Every view once, in slot order, results discarded: brings the caches of computing bindings up to date.</summary>
    private void RefreshAllViews()
    {
        BindingValid();
        GetBoolValue();
        GetStringValue();
        GetIntValue();
        GetFloatValue();
        GetLongValue();
        GetGameObject();
        GetTransform();
    }

    protected sealed override void OnActivate() => Activate();

    protected sealed override void OnUpdate()
    {
        if (!refresh)
            return;
        refresh = false;
        RefreshAllViews();
    }
}
