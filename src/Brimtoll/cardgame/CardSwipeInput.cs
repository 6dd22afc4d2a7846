using System.Collections;
using System.Numerics;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// Swipe input that moves the card itself: while the finger is down the card's horizontal position follows
/// the pointer with the offset it had at the press; a release with the card's local x beyond ±50 starts
/// <see cref="ReleaseAction"/> with the swipe direction, a shorter one snaps the card back.
/// </summary>
public class CardSwipeInput : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float Threshold = 50f;

    /// <summary>Dragging and releasing are accepted only while it holds (no gating while it is missing).</summary>
    public ConditionBase? MovementAllowedCondition;

    public ActionBase? ReleaseAction;

    public Transform? targetCard;

    /// <summary>The card's world position when the component started: the snap-back target.</summary>
    public Vector3 StartPosition;

    public bool fingerDown;

    /// <summary>Set by every release; cleared by the next pass of the update routine.</summary>
    public bool IsReleased;

    public Vector3 currentPosition;

    private Vector3 startOffset;

    private bool MovementAllowed => MovementAllowedCondition.IsMissing() || MovementAllowedCondition.IsConditionTrue;

    private Vector3 PointerAtStartHeight => new(Pointer.Position.X, StartPosition.Y, StartPosition.Z);

    protected override void OnStart()
    {
        if (targetCard.IsPresent())
            StartPosition = targetCard.WorldPosition;
    }

    protected override void OnActivate() => StartRoutine(UpdateLoopRoutine());

    public void OnPointerPress(PointerEvent e)
    {
        if (!MovementAllowed || targetCard.IsMissing())
            return;
        startOffset = targetCard.WorldPosition - PointerAtStartHeight;
        fingerDown = true;
    }

    public void OnPointerRelease(PointerEvent e)
    {
        IsReleased = true;
        if (!MovementAllowed || !fingerDown || targetCard.IsMissing())
        {
            fingerDown = false;
            return;
        }
        float x = targetCard.LocalPosition.X;
        string direction;
        if (x < -Threshold)
            direction = SwipeDirections.Left;
        else if (x > Threshold)
            direction = SwipeDirections.Right;
        else
        {
            targetCard.WorldPosition = StartPosition;
            fingerDown = false;
            return;
        }
        if (ReleaseAction.IsPresent())
            ReleaseAction.InvokeStartAction(SwipeParameters.For(direction));
        fingerDown = false;
    }

    public void OnPointerEnter(PointerEvent e) { }

    public void OnPointerExit(PointerEvent e) { }

    private IEnumerator UpdateLoopRoutine()
    {
        while (true)
        {
            if (fingerDown && MovementAllowed && targetCard.IsPresent())
            {
                var p = startOffset + PointerAtStartHeight;
                currentPosition = p;
                targetCard.WorldPosition = p;
            }
            if (IsReleased)
                IsReleased = false;
            yield return BetterWaitForSeconds.WaitRealtime(0.001f);
        }
    }
}
