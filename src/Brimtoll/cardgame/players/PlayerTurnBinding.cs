namespace Brimtoll;

/// <summary>
/// Whose turn it is at the online table, in <see cref="Format"/>: the kept player (<see cref="PlayerNames"/>) of the
/// turn the server's game stands at (its cards played, as the card bindings count it); empty without players. Read
/// afresh on every call: a flow sets it once per card.
/// </summary>
public class PlayerTurnBinding : Binding
{
    /// <summary>{0} is the name of the player whose turn it is.</summary>
    public string Format = "{0}'s turn";

    public override string GetStringValue()
    {
        var players = PlayerNames.AtTable();
        if (players.Count == 0)
            return "";
        int turn = CardPointer.Played();
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, players[turn % players.Count]);
    }
}
