using Engine;

namespace Brimtoll.Tests.CardGame;

public class CardSwipeFlingTests
{
    /// <summary>The swipe input on a card scrubbing two clips that carry it 600 px over a 540-pixel screen, with the fling before it.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly SwipeFixture F = new();
        public readonly CardSwipeInputAnimationBased Swipe;
        public readonly CardSwipeFling Fling;

        public Rig()
        {
            F.Card.RectTransform!.SizeDelta = new System.Numerics.Vector2(3000, 400);
            var player = F.Card.AddComponent<AnimationPlayer>();
            var left = new AnimationClip("left", 1).AddCurve("", AnimatedProperty.AnchoredX, new Keyframe(0, 0), new Keyframe(1, -600));
            var right = new AnimationClip("right", 1).AddCurve("", AnimatedProperty.AnchoredX, new Keyframe(0, 0), new Keyframe(1, 600));
            player.AddClip(left);
            player.AddClip(right);
            Fling = F.Card.AddComponent<CardSwipeFling>();
            Swipe = F.Card.AddComponent<CardSwipeInputAnimationBased>();
            Fling.Swipe = Swipe;
            Swipe.targetCard = F.Card.Transform;
            Swipe.MovementAllowedCondition = F.Allowed;
            Swipe.ReleaseAction = F.Released;
            Swipe.swipeLeftAnim = left;
            Swipe.swipeRightAnim = right;
            Swipe.anim = player;
            F.Start();
        }

        /// <summary>A press, the pointer through the x offsets one frame each, then frames held still, then the release.</summary>
        public void Gesture(float[] xs, int hold = 0)
        {
            F.Press();
            foreach (var x in xs)
                F.MoveTo(x);
            F.W.Frames(hold);
            F.Release(xs[^1]);
            F.W.Frames(1);
        }

        public void Dispose() => F.Dispose();
    }

    public static TheoryData<float[], int, string?> Gestures() => new()
    {
        { new float[] { 25, 50, 75, 100 }, 0, "right" },     // 100 px in four frames: a flick
        { new float[] { -30, -60, -90 }, 0, "left" },
        { new float[] { 25, 50, 75, 100 }, 10, null },       // held still before letting go: the distance rule alone
        { new float[] { 10, 20 }, 0, null },                  // too short to be meant
        { new float[] { 120, 120, 120, 120, 120, 120, 120, 120, 100, 90 }, 0, null },  // moving back towards the press: no flick away from it
        { new float[] { 160, 200 }, 0, "right" },             // past the threshold anyway
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_release_still_moving_fast_swipes_in_its_direction(float[] xs, int hold, string? expected)
    {
        using var r = new Rig();
        r.Gesture(xs, hold);
        Assert.Equal(expected, r.F.Direction());
        if (expected is not null)
            Assert.True(Math.Abs(r.F.CardX) > CardSwipeInputAnimationBased.Threshold);
    }

    [Fact]
    public void A_flick_while_the_condition_refuses_changes_nothing()
    {
        using var refused = new Rig();
        refused.F.Press();
        refused.F.MoveTo(40);
        refused.F.MoveTo(80);
        refused.F.Allowed._isConditionTrue = false;
        refused.F.Release(120);
        refused.F.W.Frames(1);
        Assert.Null(refused.F.Direction());
        Assert.True(Math.Abs(refused.F.CardX) < CardSwipeInputAnimationBased.Threshold);
    }
}
