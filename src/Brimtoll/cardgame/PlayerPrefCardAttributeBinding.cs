using Engine;

namespace Brimtoll;

/// <summary>
/// Any attribute of a stored card: with <c>String</c>, the entry id + "_" + <see cref="Attribute"/>, where id is the
/// text of <see cref="PrefBinding"/> when set, else of the entry <see cref="PrefName"/>; with
/// <see cref="prefBindingFallback"/> and a binding, an empty or absent attribute gives the id itself. <c>Name</c> and
/// <c>Rule</c> are cut to 80 and 400 characters as the other card bindings cut them. The result is kept in
/// <c>myStringValue</c>. The other types read the entry <see cref="PrefName"/> as bool, float or int, or give
/// <see cref="PrefName"/> itself. Read afresh on every call.
/// </summary>
public class PlayerPrefCardAttributeBinding : Binding
{
    /// <summary>For <c>String</c> without <see cref="PrefBinding"/>: the entry holding the card's id; for the other types the entry read, or the text given.</summary>
    public string? PrefName;

    /// <summary>Optional source of the card's id (its text).</summary>
    public Binding? PrefBinding;

    /// <summary>The attribute, joined to the id with "_": the deck action writes <c>Name</c>, <c>Rule</c> and <c>Url</c>.</summary>
    public string? Attribute;

    public PrefTypes myType;

    /// <summary>With <see cref="PrefBinding"/>: give the id itself when the attribute entry is empty.</summary>
    public bool prefBindingFallback;

    public override string GetStringValue()
    {
        if (myType != PrefTypes.String)
            return CardPointer.OtherType(myType, PrefName ?? "");
        string attribute = "_" + (Attribute ?? "");
        string result;
        if (PrefBinding.IsPresent())
        {
            string id = PrefBinding.GetStringValue();
            result = PreferenceStore.Of(this).GetString(id + attribute, "");
            if (prefBindingFallback && result.Length == 0)
                result = id;
        }
        else
        {
            result = PreferenceStore.Of(this).GetString(PreferenceStore.Of(this).GetString(PrefName ?? "", "") + attribute, "");
        }
        return myStringValue = CardPointer.Limited(attribute, result);
    }
}
