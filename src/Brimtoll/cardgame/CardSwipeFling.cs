using Engine;

namespace Brimtoll;

/// <summary>
/// Lets a fast flick count as a swipe: when the pointer is let go while still moving at <see cref="MinSpeed"/> or
/// more in the direction it was dragged, at least <see cref="MinDistance"/> pixels from the press, it plays the
/// drag's clip on until the card is past the swipe's threshold, so the swipe input's own test on the card's pose
/// recognises the swipe. Slow drags keep the swipe's distance rule as it is. Put it on the swipe input's element,
/// before the swipe input, so it sees the release first.
/// </summary>
public class CardSwipeFling : Component, IPointerReleaseHandler
{
    public CardSwipeInputAnimationBased? Swipe;

    /// <summary>Pixels per second of the pointer, over its last tenth of a second, at the release.</summary>
    public float MinSpeed = 700f;

    /// <summary>Pixels from the press to the release.</summary>
    public float MinDistance = 40f;

    // Steps of the clip searched for the pose past the threshold.
    private const int Steps = 100;

    public void OnPointerRelease(PointerEvent e)
    {
        var swipe = Swipe;
        if (swipe.IsMissing() || !swipe.fingerDown || swipe.targetCard.IsMissing() || swipe.anim.IsMissing())
            return;
        if (swipe.MovementAllowedCondition.IsPresent() && !swipe.MovementAllowedCondition.IsConditionTrue)
            return;
        float drag = e.Position.X - e.PressPosition.X;
        float speed = e.Velocity.X;
        if (MathF.Abs(drag) < MinDistance || MathF.Abs(speed) < MinSpeed || MathF.Sign(drag) != MathF.Sign(speed))
            return;
        var clip = drag > 0 ? swipe.swipeRightAnim : swipe.swipeLeftAnim;
        var state = clip is null ? null : swipe.anim.GetState(clip.Name);
        if (state is not { IsPlaying: true } || PastThreshold(swipe))
            return;
        // The clip is held at the drag's pose (speed 0): setting its time poses the card at once.
        float from = state.Time;
        for (int i = 1; i <= Steps; i++)
        {
            state.Time = from + (state.Length - from) * i / Steps;
            if (PastThreshold(swipe))
                return;
        }
        state.Time = from;
    }

    private static bool PastThreshold(CardSwipeInputAnimationBased swipe) =>
        MathF.Abs(swipe.targetCard!.LocalPosition.X) > CardSwipeInputAnimationBased.Threshold;
}
