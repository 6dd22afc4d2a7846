namespace Brimtoll;

/// <summary>
/// The name of the card a pointer entry names: with <c>String</c>, the entry id + "_Name" where id is the text of
/// "oldcard" or "nextcard" when <see cref="PrefName"/> says so, else of "currentcard". The other types read the entry
/// <see cref="PrefName"/> as bool, float or int, or give <see cref="PrefName"/> itself. A name longer than 80
/// characters (an older store's) is given cut with "…". Its placeholders name the kept players
/// (<see cref="Placeholders"/>). Read afresh on every call.
/// </summary>
public class PlayerPrefCardNameBinding : Binding
{
    /// <summary>"oldcard" or "nextcard" selects that pointer, anything else "currentcard"; for the other types the entry read, or the text given.</summary>
    public string? PrefName;

    public PrefTypes myType;

    public override string GetStringValue() =>
        myType == PrefTypes.String ? CardPointer.Read(PrefName, CardEntries.NameSuffix) : CardPointer.OtherType(myType, PrefName ?? "");
}
