/*
 * Plays whole games on a GameFixture and checks what the controller shows at set moments of
 * simulated time. A draw blanks the texts at once, and the card follows after a pause of up to
 * half a second; a draw from an empty deck shows the finish message instead, and some 3 s later
 * the restart screen replaces the controller's object. Many checks therefore sit just before or
 * just after one of these moments, and changing a pause in the controller means changing the waits
 * here.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

public class GameFlowTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_deck_of_n_cards_gives_n_card_draws_and_the_next_draw_finishes_the_game(int n)
    {
        using var g = new GameFixture(n);
        g.Start();
        Assert.True(g.LowerDeck.ActiveSelf);
        Assert.True(g.LastCard.ActiveSelf);
        var seen = new HashSet<string>();
        // With n = 5 the lower deck goes at draw 4, with n = 2 at draw 1. With n = 1 the only draw
        // leaves no card, so the count never passes through one and the lower deck stays.
        for (int draw = 1; draw <= n; draw++)
        {
            g.Game.DrawCard();
            Assert.Equal(("", ""), g.Shown);
            // Hidden by the draw that leaves exactly one card, and it stays hidden.
            Assert.Equal(!(n >= 2 && draw >= n - 1), g.LowerDeck.ActiveSelf);
            g.Seconds(0.5);
            var (name, rule) = g.Shown;
            Assert.Equal("R" + name[1..], rule);
            Assert.True(seen.Add(name));
        }
        Assert.Equal(n, seen.Count);

        // This draw finds the deck empty. The last card goes at once, but the message waits for
        // the same pause as a card.
        g.Game.DrawCard();
        Assert.False(g.LastCard.ActiveSelf);
        g.Seconds(0.5);
        Assert.Equal((GameManager.FinishHeadline, GameManager.FinishSubline), g.Shown);
        Assert.True(g.Game.SceneObject.ActiveSelf);
        // The two waits bracket the end: 3.4 s after the draw the restart screen is still hidden,
        // at 3.6 s it is shown.
        g.Seconds(2.9);
        Assert.False(g.Restart.ActiveSelf);
        g.Seconds(0.2);
        Assert.True(g.Restart.ActiveSelf);
        Assert.True(g.LastCard.ActiveSelf);
        Assert.False(g.Game.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Lower_deck_hides_only_when_exactly_one_card_is_left()
    {
        using var g = new GameFixture(3);
        g.Start();
        g.Game.DrawCard();
        Assert.True(g.LowerDeck.ActiveSelf); // two left
        g.Seconds(0.5);
        g.Game.DrawCard();
        Assert.False(g.LowerDeck.ActiveSelf); // one left
    }

    [Fact]
    public void A_second_draw_within_the_pause_is_dropped()
    {
        using var g = new GameFixture(4);
        g.Start();
        g.Game.DrawCard();
        // Halfway through the pause the second draw takes no card, so 4 - 1 = 3 are left. Another
        // 0.25 s ends the pause, and the next draw counts again.
        g.Seconds(0.25);
        g.Game.DrawCard();
        Assert.Equal(3, g.Game.CardsLeft);
        g.Seconds(0.25);
        Assert.NotEqual("", g.Shown.Name);
        g.Game.DrawCard();
        Assert.Equal(2, g.Game.CardsLeft);
    }

    [Fact]
    public void The_pauses_run_on_scaled_time()
    {
        using var g = new GameFixture(1);
        g.Start();
        // At time scale 0 the two seconds below add nothing to the pause, so the card appears only
        // after a further half second at scale 1.
        Time.TimeScale = 0;
        g.Game.DrawCard();
        g.Seconds(2);
        Assert.Equal(("", ""), g.Shown);
        Time.TimeScale = 1;
        g.Seconds(0.5);
        Assert.Equal(("N0", "R0"), g.Shown);
    }

    [Fact]
    public void A_draw_during_the_finish_message_starts_a_second_finish_and_the_first_to_end_wins()
    {
        // With no cards the first draw already starts the finish.
        using var g = new GameFixture(0);
        g.Start();
        g.Game.DrawCard();
        g.Seconds(0.5);
        Assert.Equal(GameManager.FinishHeadline, g.Shown.Name);
        // Counted from the first draw, the message shows at 0.5 s, the second draw comes at 1.5 s
        // and its message at 2 s. The first sequence ends at 3.5 s and switches the controller
        // off, which also stops the second one, so no routine is left.
        g.Seconds(1);
        g.Game.DrawCard();
        Assert.Equal(("", ""), g.Shown);
        g.Seconds(0.5);
        Assert.Equal(GameManager.FinishHeadline, g.Shown.Name);
        g.Seconds(1.5); // the first sequence ends 3 s after it began
        Assert.True(g.Restart.ActiveSelf);
        Assert.False(g.Game.SceneObject.ActiveSelf);
        Assert.Equal(0, g.Game.RunningRoutineCount);
    }

    [Fact]
    public void Each_draw_plays_one_of_the_two_clips_on_the_top_card()
    {
        // Forty draws give both clips ample chance to come up, and the fixture's fixed seed makes
        // the run repeatable. A draw that plays neither adds "none" to the set and fails the
        // comparison.
        using var g = new GameFixture(40);
        g.Start();
        var played = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            g.Game.DrawCard();
            played.Add(g.TopPlayer.IsPlaying("swipeleft") ? "swipeleft" : g.TopPlayer.IsPlaying("swiperight") ? "swiperight" : "none");
            g.Seconds(0.5);
        }
        Assert.Equal(new[] { "swipeleft", "swiperight" }, played.Order());
    }

    [Fact]
    public void Reactivation_starts_a_new_game_with_the_whole_deck_in_a_new_order()
    {
        using var g = new GameFixture(6);
        g.Start();
        var first = new List<string>();
        // Six cards and one draw more to finish, so the seventh entry is the finish headline,
        // which Take(6) drops below.
        for (int i = 0; i < 7; i++)
        {
            g.Game.DrawCard();
            g.Seconds(0.5);
            first.Add(g.Shown.Name);
        }
        g.Seconds(3.1);
        Assert.True(g.Restart.ActiveSelf);

        g.Restart.SetActive(false);
        // Switching the controller's object on again is all that a new game needs; StartGame is
        // not called here.
        g.Game.SceneObject.SetActive(true);
        Assert.Equal(("", ""), g.Shown);
        Assert.True(g.LowerDeck.ActiveSelf);
        Assert.Equal(6, g.Game.CardsLeft);
        var second = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            g.Game.DrawCard();
            g.Seconds(0.5);
            second.Add(g.Shown.Name);
        }
        // Both lists are sorted, so this compares which cards were dealt, not their order.
        Assert.Equal(first.Take(6).Order(), second.Order());
    }

    [Fact]
    public void InitDeck_binds_only_objects_that_carry_a_deck_and_does_not_shuffle()
    {
        using var g = new GameFixture(3);
        g.Start();
        var other = new SceneObject(g.W.Runtime, "other").AddComponent<CardManager>();
        other.Deck.Add(new Card { Name = "X", Rule = "Y" });
        var plain = new SceneObject(g.W.Runtime, "plain");

        // An object without a CardManager leaves the earlier deck bound.
        g.Game.InitDeck(plain);
        Assert.Same(g.Deck.SceneObject, g.Game.MyDeck);
        g.Game.InitDeck(other.SceneObject);
        Assert.Same(other.SceneObject, g.Game.MyDeck);
        Assert.Equal(0, g.Game.CardsLeft); // bound, not shuffled

        // Binding a deck leaves no cards to draw, so StartGame has to come before the first draw.
        g.Game.StartGame();
        g.Game.DrawCard();
        g.Seconds(0.5);
        Assert.Equal(("X", "Y"), g.Shown);
    }

    [Fact]
    public void A_game_ended_during_a_draw_pause_still_deals_after_reactivation()
    {
        using var g = new GameFixture(2);
        g.Start();
        // The finish begins at 0 s and switches the controller off at about 3 s, while the draw at
        // 2.75 s would pause until about 3.25 s. That pause is cut short, and it must not go on
        // blocking draws after reactivation.
        g.Game.EndGame();
        g.Seconds(2.75);
        g.Game.DrawCard(); // its pause outlives the finish sequence, which switches the controller off
        g.Seconds(0.5);
        Assert.False(g.Game.SceneObject.ActiveSelf);

        g.Game.SceneObject.SetActive(true);
        g.Game.DrawCard();
        g.Seconds(0.5);
        Assert.NotEqual("", g.Shown.Name);
    }

    [Fact]
    public void EndGame_shows_the_finish_message_and_the_restart_screen()
    {
        using var g = new GameFixture(5);
        g.Start();
        g.Game.EndGame();
        // No time has passed: unlike a draw from an empty deck, EndGame shows its message without
        // a pause, even with cards left.
        Assert.Equal(GameManager.FinishHeadline, g.Shown.Name);
        g.Seconds(3.05);
        Assert.True(g.Restart.ActiveSelf);
    }
}
