using System.Collections;
using System.Numerics;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// Swipe input that never moves the card directly: the horizontal drag scrubs one of two clips (a drag of
/// <see cref="screenWidth"/> pixels reaches a clip's end). A release with the posed card's local x beyond
/// ±150 starts <see cref="ReleaseAction"/> and lets the clip play on at <see cref="speed"/>; a shorter one
/// runs it back to the start at half speed. The pointer leaving the element counts as a release.
/// </summary>
public class CardSwipeInputAnimationBased : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float Threshold = 150f;

    /// <summary>Dragging and releasing are accepted only while it holds (no gating while it is missing).</summary>
    public ConditionBase? MovementAllowedCondition;

    public ActionBase? ReleaseAction;

    public Transform? targetCard;

    public Vector3 StartPosition;

    public bool fingerDown;

    public bool IsReleased;

    /// <summary>The horizontal drag distance since the press (the other coordinates stay 0).</summary>
    public Vector3 currentPosition;

    private Vector3 startOffset;

    public AnimationClip? swipeLeftAnim;

    public AnimationClip? swipeRightAnim;

    /// <summary>Replaced by the screen width in pixels when the component starts.</summary>
    public float screenWidth = 540f;

    /// <summary>Playback speed after a completed swipe.</summary>
    public float speed = 1f;

    public AnimationPlayer? anim;

    private bool MovementAllowed => MovementAllowedCondition.IsMissing() || MovementAllowedCondition.IsConditionTrue;

    private AnimationState? LeftState => swipeLeftAnim is null || anim.IsMissing() ? null : anim.GetState(swipeLeftAnim.Name);

    private AnimationState? RightState => swipeRightAnim is null || anim.IsMissing() ? null : anim.GetState(swipeRightAnim.Name);

    protected override void OnStart()
    {
        if (targetCard.IsPresent())
            StartPosition = targetCard.WorldPosition;
        screenWidth = SceneObject.Runtime.ScreenSize.X;
        if (LeftState is { } left)
            left.Speed = 0f;
        if (RightState is { } right)
            right.Speed = 0f;
    }

    protected override void OnActivate() => StartRoutine(UpdateLoopRoutine());

    public void OnPointerPress(PointerEvent e)
    {
        if (!MovementAllowed)
            return;
        startOffset = -new Vector3(Pointer.Position.X, StartPosition.Y, StartPosition.Z);
        fingerDown = true;
    }

    public void OnPointerRelease(PointerEvent e) => Release();

    public void OnPointerExit(PointerEvent e) => Release();

    public void OnPointerEnter(PointerEvent e) { }

    public void Release()
    {
        // A release the condition refuses changes nothing: the press stays registered.
        if (!MovementAllowed || !fingerDown)
            return;
        IsReleased = true;
        float x = targetCard.IsPresent() ? targetCard.LocalPosition.X : 0f;
        string direction;
        if (x < -Threshold)
            direction = SwipeDirections.Left;
        else if (x > Threshold)
            direction = SwipeDirections.Right;
        else
        {
            fingerDown = false;
            return;
        }
        if (ReleaseAction.IsPresent())
            ReleaseAction.InvokeStartAction(SwipeParameters.For(direction));
        fingerDown = false;
    }

    private IEnumerator UpdateLoopRoutine()
    {
        while (true)
        {
            if (fingerDown && MovementAllowed)
                Drag();
            if (IsReleased)
            {
                float x = targetCard.IsPresent() ? targetCard.LocalPosition.X : 0f;
                float runOn = x < -Threshold || x > Threshold ? speed : speed * -0.5f;
                SetSpeedIfPlaying(LeftState, runOn);
                SetSpeedIfPlaying(RightState, runOn);
                IsReleased = false;
            }
            yield return BetterWaitForSeconds.WaitRealtime(0.001f);
        }
    }

    private void Drag()
    {
        currentPosition = startOffset + new Vector3(Pointer.Position.X, StartPosition.Y, StartPosition.Z);
        float d = currentPosition.X;
        var left = LeftState;
        var right = RightState;
        if (left is not null)
            left.Speed = 0f;
        if (right is not null)
            right.Speed = 0f;
        AnimationState? chosen;
        if (d >= 0f)
        {
            if (left is not null)
            {
                left.Time = 0f;
                if (left.IsPlaying)
                    anim!.Stop(left.Name);
            }
            chosen = right;
        }
        else
        {
            if (right is not null)
            {
                right.Time = 0f;
                if (right.IsPlaying)
                    anim!.Stop(right.Name);
            }
            chosen = left;
        }
        if (chosen is null)
            return;
        chosen.Time = MathF.Min(1f, MathF.Abs(d / screenWidth)) * chosen.Length;
        if (!chosen.IsPlaying)
            anim!.Play(chosen.Name);
    }

    private static void SetSpeedIfPlaying(AnimationState? state, float value)
    {
        if (state is { IsPlaying: true })
            state.Speed = value;
    }
}
