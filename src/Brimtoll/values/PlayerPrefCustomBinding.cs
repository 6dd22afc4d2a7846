using Engine;

namespace Brimtoll;

/// <summary>
/// The text of a preference entry whose name is built as prefix + middle + suffix. For <c>String</c> the middle
/// comes from <see cref="PrefBinding"/> when set, else from the entry <see cref="PrefName"/> (one level of
/// indirection, as with "currentcard" holding the id of the card whose "_Name" is shown). Only the text view
/// is computed; nothing is cached.
/// </summary>
public class PlayerPrefCustomBinding : Binding
{
    // The store of this component's own runtime.
    private PreferenceService Preferences => PreferenceStore.Of(this);

    public string? PrefName;
    public Binding? PrefBinding;
    public string? PrefPrefix;
    public string? PrefSuffix;
    public PrefTypes myType = PrefTypes.Bool;

    public override string GetStringValue()
    {
        string prefix = PrefPrefix ?? "", name = PrefName ?? "", suffix = PrefSuffix ?? "";
        switch (myType)
        {
            case PrefTypes.Bool: return ValueText.ToText(Preferences.GetBool(prefix + name + suffix));
            case PrefTypes.Float: return ValueText.ToText(Preferences.GetFloat(prefix + name + suffix));
            case PrefTypes.Int: return ValueText.ToText(Preferences.GetInt(prefix + name + suffix));
            case PrefTypes.String:
                string middle = PrefBinding.IsPresent() ? PrefBinding.GetStringValue() : Preferences.GetString(name, "");
                return Preferences.GetString(prefix + middle + suffix, "");
            default: return name;
        }
    }
}
