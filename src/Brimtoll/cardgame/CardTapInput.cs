using Engine;

namespace Brimtoll;

/// <summary>
/// Starts an action when the element is tapped: pressed and released over it without travelling further
/// than <see cref="MaxTravel"/> pixels, so the end of a swipe never counts as a tap.
/// </summary>
public class CardTapInput : Component, IPointerClickHandler
{
    /// <summary>Taps count only while it holds (no gating while it is missing).</summary>
    public ConditionBase? MovementAllowedCondition;

    public ActionBase? TapAction;

    public float MaxTravel = 12f;

    public void OnPointerClick(PointerEvent e)
    {
        if ((e.Position - e.PressPosition).Length() > MaxTravel)
            return;
        if (MovementAllowedCondition.IsPresent() && !MovementAllowedCondition.IsConditionTrue)
            return;
        if (TapAction.IsPresent())
            TapAction.InvokeStartAction();
    }
}
