using Engine;

namespace Brimtoll;

/// <summary>What <see cref="GameProgressBinding"/> reports of the running game.</summary>
public enum GameProgress
{
    CardsDealt,
    CardsLeft,
    DeckSize,
}

/// <summary>
/// A number of the active game controller (cards dealt, left, or in the deck) as a binding, so screens can
/// show a counter through the usual value actions.
/// </summary>
public class GameProgressBinding : Binding
{
    public GameProgress Progress = GameProgress.CardsDealt;

    private int Value()
    {
        var game = GameManager.myInstance;
        if (game.IsMissing())
            return 0;
        return Progress switch
        {
            GameProgress.CardsLeft => game.CardsLeft,
            GameProgress.DeckSize => game.DeckSize,
            _ => game.DeckSize - game.CardsLeft,
        };
    }

    public override int GetIntValue() => myIntValue = Value();

    public override long GetLongValue() => myLongValue = Value();

    public override float GetFloatValue() => myFloatValue = Value();

    public override string GetStringValue() => myStringValue = ValueText.ToText(Value());
}
