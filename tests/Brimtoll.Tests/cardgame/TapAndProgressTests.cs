/*
 * Drives card gestures through a SwipeFixture and card draws through a GameFixture, then reads
 * what came of them. The tap tests set the component's fields before Start, send Press, MoveTo and
 * Release in that order, and read IsStarted on the actions. The progress test makes two draws and
 * compares the numbers that three bindings give for the same game.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

public class TapAndProgressTests
{
    /// <summary>
    /// The rows 12 and 13 enclose the travel limit: a release 12 away from the press still starts
    /// the action, 13 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(12f, true)]
    [InlineData(13f, false)] // travelled too far: the end of a drag, not a tap
    public void A_tap_starts_its_action_only_without_travel(float travel, bool expected)
    {
        using var f = new SwipeFixture();
        var tap = f.Card.AddComponent<CardTapInput>();
        tap.TapAction = f.Released;
        tap.MovementAllowedCondition = f.Allowed;
        f.Start();
        f.Press();
        f.MoveTo(travel);
        f.Release(travel);
        Assert.Equal(expected, f.Released.IsStarted);
    }

    [Fact]
    public void A_drag_that_comes_back_to_its_start_is_no_tap()
    {
        using var f = new SwipeFixture();
        var tap = f.Card.AddComponent<CardTapInput>();
        tap.TapAction = f.Released;
        f.Start();
        f.Press();
        // The pointer is let go 4 from its start, near enough for a tap, so the refusal has to
        // come from the 120 reached on the way.
        f.MoveTo(-120);
        f.MoveTo(-4);
        f.Release(-4);
        Assert.False(f.Released.IsStarted);
    }

    [Fact]
    public void A_tap_while_the_condition_is_false_starts_only_the_refusal()
    {
        using var f = new SwipeFixture();
        var tap = f.Card.AddComponent<CardTapInput>();
        var refused = new SceneObject(f.W.Runtime, "refused", f.Canvas).AddComponent<Brimtoll.Tests.Scripting.StepAction>();
        tap.TapAction = f.Released;
        tap.RefusedAction = refused;
        tap.MovementAllowedCondition = f.Allowed;
        f.Allowed._isConditionTrue = false;
        f.Start();
        f.Press();
        f.Release(0);
        Assert.False(f.Released.IsStarted);
        Assert.True(refused.IsStarted);

        f.Allowed._isConditionTrue = true;
        // IsStarted stays true from the first tap, so it is cleared by hand; otherwise the last
        // assertion would see the old start.
        refused.IsStarted = false;
        f.Press();
        f.Release(0);
        Assert.True(f.Released.IsStarted);
        Assert.False(refused.IsStarted);
    }

    [Fact]
    public void Progress_bindings_report_dealt_left_and_deck_size_of_the_active_game()
    {
        using var g = new GameFixture(5);
        // Progress keeps its default here, and the expected "2" shows that the default counts the
        // cards dealt.
        var dealt = g.W.Object("dealt").AddComponent<GameProgressBinding>();
        var left = g.W.Object("left").AddComponent<GameProgressBinding>();
        left.Progress = GameProgress.CardsLeft;
        var size = g.W.Object("size").AddComponent<GameProgressBinding>();
        size.Progress = GameProgress.DeckSize;
        g.Start();
        g.Game.DrawCard();
        g.Seconds(0.5);
        g.Game.DrawCard();
        // Five cards and two draws give 2 dealt, 3 left and a deck size still 5; the three getters
        // cover text, int and long.
        Assert.Equal("2", dealt.GetStringValue());
        Assert.Equal(3, left.GetIntValue());
        Assert.Equal(5L, size.GetLongValue());
    }
}
