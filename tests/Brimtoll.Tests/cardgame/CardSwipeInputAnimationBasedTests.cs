/*
 * Tests the card swipe that poses the card by scrubbing animation clips instead of moving it
 * directly. The rig puts a left and a right clip on the card's player, and the tests press, move
 * and release a simulated pointer through the shared fixture. The drag, as a share of the screen
 * width, sets the time of the clip for its direction. The release then either plays that clip on
 * to its end and starts the release action, or runs it back to the start.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

public class CardSwipeInputAnimationBasedTests
{
    /// <summary>
    /// With a clip of one second, the clip time equals the share of the screen width that was
    /// dragged.
    /// </summary>
    private const float Length = 1f;

    private sealed class Rig : IDisposable
    {
        public readonly SwipeFixture F = new();
        public readonly CardSwipeInputAnimationBased Swipe;
        public readonly AnimationPlayer Player;
        public readonly AnimationState Left;
        public readonly AnimationState Right;

        public Rig()
        {
            // Wide enough that a horizontal drag never leaves it (leaving counts as a release).
            F.Card.RectTransform!.SizeDelta = new System.Numerics.Vector2(3000, 400);
            Player = F.Card.AddComponent<AnimationPlayer>();
            // The card travels 600 px while the pointer crosses the 540 px screen, so it runs
            // ahead of the pointer: a drag of 135 px poses it at 135 / 540 * 600 = 150.
            var left = new AnimationClip("left", Length).AddCurve("", AnimatedProperty.AnchoredX, new Keyframe(0, 0), new Keyframe(Length, -600));
            var right = new AnimationClip("right", Length).AddCurve("", AnimatedProperty.AnchoredX, new Keyframe(0, 0), new Keyframe(Length, 600));
            Left = Player.AddClip(left);
            Right = Player.AddClip(right);
            Swipe = F.Card.AddComponent<CardSwipeInputAnimationBased>();
            Swipe.targetCard = F.Card.Transform;
            Swipe.MovementAllowedCondition = F.Allowed;
            Swipe.ReleaseAction = F.Released;
            Swipe.swipeLeftAnim = left;
            Swipe.swipeRightAnim = right;
            Swipe.anim = Player;
            Swipe.speed = 2;
            Swipe.screenWidth = 0; // replaced by the screen width at start
            // Starting comes last, because the component takes the screen width and holds the
            // clips at its start and needs its references by then.
            F.Start();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Start_takes_the_screen_width_and_holds_both_clips()
    {
        using var r = new Rig();
        Assert.Equal(540, r.Swipe.screenWidth);
        Assert.Equal(0, r.Left.Speed);
        Assert.Equal(0, r.Right.Speed);
        Assert.False(r.Player.IsAnyPlaying);
    }

    [Theory]
    [InlineData(-162, "left", 0.3f)]    // 30 % of the screen width
    [InlineData(-700, "left", 1f)]      // further than the width holds the end
    [InlineData(108, "right", 0.2f)]
    [InlineData(0, "right", 0f)]        // no drag picks the right clip at its start
    public void The_drag_scrubs_the_clip_of_its_direction(float dx, string clip, float fraction)
    {
        using var r = new Rig();
        r.F.Press();
        r.F.MoveTo(dx);
        var chosen = clip == "left" ? r.Left : r.Right;
        var other = clip == "left" ? r.Right : r.Left;
        Assert.True(chosen.IsPlaying);
        Assert.Equal(0, chosen.Speed);
        // A drag of -162 gives 162 / 540 = 0.3 of the clip, while 700 / 540 is more than 1 and is
        // held at 1.
        Assert.Equal(fraction * Length, chosen.Time, 4);
        Assert.False(other.IsPlaying);
        Assert.Equal(0, other.Time);
    }

    [Fact]
    public void Changing_direction_mid_drag_resets_and_stops_the_other_clip()
    {
        using var r = new Rig();
        r.F.Press();
        r.F.MoveTo(-200);
        Assert.True(r.Left.IsPlaying);
        r.F.MoveTo(50);
        Assert.False(r.Left.IsPlaying);
        Assert.Equal(0, r.Left.Time);
        Assert.True(r.Right.IsPlaying);
        Assert.Equal(50f / 540 * Length, r.Right.Time, 4);
    }

    /// <summary>
    /// The limit applies to the posed card and not to the pointer, and it must be exceeded: 140 px
    /// pose the card at about 155.6 and swipe, 135 px pose it at exactly 150 and do not.
    /// </summary>
    [Theory]
    [InlineData(135, null)]     // poses the card at exactly 150: no swipe
    [InlineData(-135, null)]
    [InlineData(140, "right")]
    [InlineData(-140, "left")]
    public void Release_beyond_150_swipes_and_plays_on_a_shorter_one_runs_back_at_half_speed(float dx, string? expected)
    {
        using var r = new Rig();
        r.F.Press();
        r.F.MoveTo(dx);
        r.F.Release(dx);
        Assert.Equal(expected, r.F.Direction());
        var state = dx < 0 ? r.Left : r.Right;
        // The rig's speed is 2, so a swipe plays on at 2 and a short drag runs back at -1.
        Assert.Equal(expected is null ? -1f : 2f, state.Speed);
        Assert.False(r.Swipe.fingerDown);
        // Long enough for both ways: after 140 px about 0.74 s of the clip remain, which take 0.37
        // s at speed 2, and after 135 px the way back is 0.25 s at speed 1.
        r.F.W.Seconds(1.1);
        Assert.False(state.IsPlaying);
        Assert.Equal(expected is null ? 0 : 600 * Math.Sign(dx), r.F.CardX, 2);
    }

    [Fact]
    public void The_pointer_leaving_the_element_counts_as_a_release()
    {
        using var r = new Rig();
        r.F.Press();
        r.F.MoveTo(180);
        // The 180 px drag has posed the card at 200, beyond 150, so the release on leaving is a
        // swipe.
        r.F.MoveTo(180, dy: 400); // off the card, still pressed
        Assert.Equal("right", r.F.Direction());
    }

    [Fact]
    public void A_release_while_the_condition_is_false_is_ignored_and_the_press_stays()
    {
        using var r = new Rig();
        r.F.Press();
        r.F.MoveTo(200);
        r.F.Allowed._isConditionTrue = false;
        r.F.Release(200);
        Assert.Null(r.F.Direction());
        Assert.True(r.Swipe.fingerDown);
        Assert.False(r.Swipe.IsReleased);

        r.F.Allowed._isConditionTrue = true;
        r.F.MoveTo(-220); // the card follows the pointer again
        Assert.True(r.Left.IsPlaying);
        // The pointer already went up above, so the test ends the kept press by calling Release
        // itself. The drag of -220 poses the card at about -244, which is enough for a swipe.
        r.Swipe.Release();
        Assert.Equal("left", r.F.Direction());
    }
}
