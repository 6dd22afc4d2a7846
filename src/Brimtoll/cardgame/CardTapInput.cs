using Engine;

namespace Brimtoll;

/// <summary>
/// Starts an action when the element is tapped: pressed and released over it with the pointer never further
/// than <see cref="MaxTravel"/> pixels from the press over the whole gesture, so neither the end of a swipe nor a
/// drag that came back to where it started counts as a tap.
/// </summary>
public class CardTapInput : Component, IPointerClickHandler
{
    /// <summary>Taps count only while it holds (no gating while it is missing).</summary>
    public ConditionBase? MovementAllowedCondition;

    public ActionBase? TapAction;

    public float MaxTravel = 12f;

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
