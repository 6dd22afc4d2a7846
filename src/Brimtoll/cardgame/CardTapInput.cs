using Engine;

namespace Brimtoll;

/// <summary>
/// Starts an action when the element is tapped: pressed and released over it with the pointer never further
/// than <see cref="MaxTravel"/> pixels from the press over the whole gesture, so neither the end of a swipe nor a
/// drag that came back to where it started counts as a tap. A press while the condition refuses starts
/// <see cref="RefusedAction"/> instead, so the player sees the card will not take input yet.
/// </summary>
public class CardTapInput : Component, IPointerPressHandler, IPointerClickHandler
{
    /// <summary>Taps count only while it holds (no gating while it is missing).</summary>
    public ConditionBase? MovementAllowedCondition;

    public ActionBase? TapAction;

    /// <summary>Started by a press on the element while the condition refuses input (feedback such as a shake).</summary>
    public ActionBase? RefusedAction;

    public float MaxTravel = 12f;

    public void OnPointerPress(PointerEvent e)
    {
        if (MovementAllowedCondition.IsPresent() && !MovementAllowedCondition.IsConditionTrue && RefusedAction.IsPresent())
            RefusedAction.InvokeStartAction();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Travel > MaxTravel)
            return;
        if (MovementAllowedCondition.IsPresent() && !MovementAllowedCondition.IsConditionTrue)
            return;
        if (TapAction.IsPresent())
            TapAction.InvokeStartAction();
    }
}
