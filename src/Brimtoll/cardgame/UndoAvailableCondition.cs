namespace Brimtoll;

/// <summary>True while the game controller's last draw can be taken back (see <see cref="UndoCardAction"/>).</summary>
public class UndoAvailableCondition : ConditionBase
{
    public GameManager? Game;

    public override bool IsConditionTrue => Answer(UndoCardAction.Possible(Game));
}
