namespace Brimtoll;

/// <summary>
/// The rule of the card a pointer entry names: as <see cref="PlayerPrefCardNameBinding"/>, with the entry id + "_Rule", cut to 400 characters, its placeholders naming the kept players.
/// </summary>
public class PlayerPrefCardRuleBinding : Binding
{
    /// <summary>"oldcard" or "nextcard" selects that pointer, anything else "currentcard"; for the other types the entry read, or the text given.</summary>
    public string? PrefName;

    public PrefTypes myType;

    public override string GetStringValue() =>
        myType == PrefTypes.String ? CardPointer.Read(PrefName, CardEntries.RuleSuffix) : CardPointer.OtherType(myType, PrefName ?? "");
}
