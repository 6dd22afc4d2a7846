/*
 * Tests the card swipe in which the card itself follows the pointer. Make wires the component to
 * the fixture's card, condition and release action and starts it; the tests then press, move and
 * release the pointer and read the card's offset and the direction the action received. The
 * condition is checked at the press, during the drag and at the release, and the tests cover each
 * of these separately.
 */
using System.Numerics;

namespace Brimtoll.Tests.CardGame;

public class CardSwipeInputTests
{
    /// <summary>
    /// The references are set before the fixture starts. The caller owns the returned fixture and
    /// disposes it, which the tests do through a using variable named _.
    /// </summary>
    private static (SwipeFixture, CardSwipeInput) Make(bool withAction = true)
    {
        var f = new SwipeFixture();
        var swipe = f.Card.AddComponent<CardSwipeInput>();
        swipe.targetCard = f.Card.Transform;
        swipe.MovementAllowedCondition = f.Allowed;
        swipe.ReleaseAction = withAction ? f.Released : null;
        f.Start();
        return (f, swipe);
    }

    /// <summary>
    /// The distance must exceed 50: a drag of exactly 50 snaps back, while 51 swipes.
    /// </summary>
    [Theory]
    [InlineData(50, null)]
    [InlineData(-50, null)]
    [InlineData(51, "right")]
    [InlineData(-51, "left")]
    [InlineData(200, "right")]
    public void Release_beyond_fifty_swipes_otherwise_the_card_snaps_back(float dx, string? expected)
    {
        var (f, swipe) = Make();
        using var _ = f;
        f.Press();
        f.MoveTo(dx);
        Assert.Equal(dx, f.CardX, 3);
        f.Release(dx);
        Assert.Equal(expected, f.Direction());
        Assert.Equal(expected is null ? 0 : dx, f.CardX, 3); // a swiped card stays where it was released
        Assert.False(swipe.fingerDown);
    }

    [Fact]
    public void The_card_keeps_its_press_offset_and_its_height()
    {
        var (f, swipe) = Make();
        using var _ = f;
        f.Press(dx: 40);
        f.MoveTo(100, dy: 90);
        // The press was 40 px right of the centre, so with the pointer at 100 the card stands at
        // 100 - 40 = 60. The 90 px of vertical movement are dropped.
        Assert.Equal(60, f.CardX, 3);
        Assert.Equal(swipe.StartPosition.Y, f.Card.Transform.WorldPosition.Y, 3);
        Assert.Equal(new Vector3(330, 480, 0), swipe.currentPosition);
    }

    [Fact]
    public void IsReleased_is_set_by_the_release_and_cleared_by_the_next_pass()
    {
        var (f, swipe) = Make();
        using var _ = f;
        f.Press();
        f.Input.ReleasePointer(SwipeFixture.Centre);
        f.W.Runtime.Step(1.0 / 64); // the release runs at the start of the frame, the routine later in it
        Assert.False(swipe.IsReleased);
        // Called directly between frames, so the flag can be seen before the routine clears it in
        // the next frame.
        swipe.OnPointerRelease(null!);
        Assert.True(swipe.IsReleased);
        f.W.Frames(1);
        Assert.False(swipe.IsReleased);
    }

    [Fact]
    public void A_false_condition_ignores_the_press_and_stops_the_drag_until_it_holds_again()
    {
        var (f, swipe) = Make();
        using var _ = f;
        f.Allowed._isConditionTrue = false;
        f.Press();
        Assert.False(swipe.fingerDown);

        f.Allowed._isConditionTrue = true;
        f.Press();
        f.MoveTo(30);
        f.Allowed._isConditionTrue = false;
        f.MoveTo(80);
        Assert.Equal(30, f.CardX, 3);
        f.Allowed._isConditionTrue = true;
        // The drag resumes from the same press, so the card jumps from 30 straight to the
        // pointer's 90.
        f.MoveTo(90);
        Assert.Equal(90, f.CardX, 3);
    }

    [Fact]
    public void A_release_while_the_condition_is_false_forgets_the_press_without_swipe_or_snap_back()
    {
        var (f, swipe) = Make();
        using var _ = f;
        f.Press();
        f.MoveTo(120);
        f.Allowed._isConditionTrue = false;
        f.Release(120);
        // The 120 px would be enough for a swipe, but neither the action nor the snap back runs,
        // so the card stays where the drag left it.
        Assert.Null(f.Direction());
        Assert.Equal(120, f.CardX, 3);
        Assert.False(swipe.fingerDown);
    }

    [Fact]
    public void Without_a_release_action_a_swipe_starts_nothing_and_the_card_stays()
    {
        var (f, swipe) = Make(withAction: false);
        using var _ = f;
        f.Press();
        f.MoveTo(-120);
        f.Release(-120);
        // The fixture's action was not assigned to the component, so this shows that nothing else
        // started it.
        Assert.Null(f.Released.Received);
        Assert.Equal(-120, f.CardX, 3);
    }
}
