using Engine;

namespace Brimtoll;

/// <summary>True while the game controller's draw is under way (from the draw until its half-second pause has ended).</summary>
public class GameDrawingCondition : ConditionBase
{
    public GameManager? Game;

    public override bool IsConditionTrue => Answer(Game.IsPresent() && Game.IsDrawing);
}
