namespace Brimtoll;

/// <summary>
/// Views of one preference entry, read afresh on every call. The numeric views keep the text form of what
/// they read in <c>myStringValue</c> and their result in their own field. The bool view is the plain binding's
/// (<c>myBoolValue</c>), not the stored bool. Store errors on entries of the non-text types are not caught.
/// </summary>
public class PlayerPrefBinding : Binding
{
    // The store of this component's own runtime.
    private PreferenceService Preferences => PreferenceStore.Of(this);

    /// <summary>The logical entry name.</summary>
    public string? PrefName;

    /// <summary>How the entry is read.</summary>
    public PrefTypes myType = PrefTypes.Bool;

    private string Name => PrefName ?? "";

    /// <summary>Brings the field of its type up to date as the binding becomes active.</summary>
    public override void Activate()
    {
        switch (myType)
        {
            case PrefTypes.Float: GetFloatValue(); break;
            case PrefTypes.Int: GetIntValue(); break;
            case PrefTypes.String: GetStringValue(); break;
            case PrefTypes.Long: GetLongValue(); break;
            case PrefTypes.Bool: GetBoolValue(); break;
        }
    }

    public override string GetStringValue()
    {
        switch (myType)
        {
            case PrefTypes.Bool: return myStringValue = ValueText.ToText(Preferences.GetBool(Name));
            case PrefTypes.Float: return myStringValue = ValueText.ToText(Preferences.GetFloat(Name));
            case PrefTypes.Int: return myStringValue = ValueText.ToText(Preferences.GetInt(Name));
            case PrefTypes.String: return myStringValue = Preferences.GetString(Name, "");
            default: return Name;
        }
    }

    public override float GetFloatValue()
    {
        switch (myType)
        {
            case PrefTypes.Bool: return myFloatValue = ReadBool() ? 1f : 0f;
            case PrefTypes.Float: return myFloatValue = ReadFloat();
            case PrefTypes.Int: return myFloatValue = ReadInt();
            case PrefTypes.String: return myFloatValue = ValueText.FloatOrZero(ReadString());
            case PrefTypes.Long: return myFloatValue = ReadLong();
            default: return 0f;
        }
    }

    public override int GetIntValue()
    {
        switch (myType)
        {
            case PrefTypes.Bool: return myIntValue = ReadBool() ? 1 : 0;
            case PrefTypes.Float: return myIntValue = NumberConvert.TruncateToInt(ReadFloat());
            case PrefTypes.Int: return myIntValue = ReadInt();
            case PrefTypes.String: return myIntValue = ValueText.IntOrZero(ReadString());
            case PrefTypes.Long: return myIntValue = unchecked((int)ReadLong());
            default: return 0;
        }
    }

    public override long GetLongValue()
    {
        switch (myType)
        {
            case PrefTypes.Bool: return myLongValue = ReadBool() ? 1 : 0;
            case PrefTypes.Float: return myLongValue = NumberConvert.TruncateToLong(ReadFloat());
            case PrefTypes.Int: return myLongValue = ReadInt();
            case PrefTypes.String: return myLongValue = ValueText.LongOrZero(ReadString());
            case PrefTypes.Long: return myLongValue = ReadLong();
            default: return 0;
        }
    }

    // Each read keeps the text form of what it read.
    private bool ReadBool()
    {
        bool v = Preferences.GetBool(Name);
        myStringValue = ValueText.ToText(v);
        return v;
    }

    private float ReadFloat()
    {
        float v = Preferences.GetFloat(Name);
        myStringValue = ValueText.ToText(v);
        return v;
    }

    private int ReadInt()
    {
        int v = Preferences.GetInt(Name);
        myStringValue = ValueText.ToText(v);
        return v;
    }

    private long ReadLong()
    {
        long v = Preferences.GetLong(Name);
        myStringValue = ValueText.ToText(v);
        return v;
    }

    private string ReadString() => myStringValue = Preferences.GetString(Name, "");
}
