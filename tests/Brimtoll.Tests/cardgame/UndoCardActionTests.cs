/*
 * Plays short games and checks what taking back a card does to the card shown, the count of cards
 * left, the lower stack and the condition that says whether undo is possible. Rig joins an undo
 * action, its condition and an animation player to one GameFixture and starts the game. Tests then
 * alternate Draw and TakeBack, which advance the time themselves, or call DrawCard directly to
 * catch the game in its pause.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

public class UndoCardActionTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture G;
        public readonly UndoCardAction Undo;
        public readonly UndoAvailableCondition Available;
        public readonly AnimationPlayer Slot;

        /// <summary>
        /// Game, clip and player are assigned before G.Start(), so the components have their
        /// references when the first frame runs.
        /// </summary>
        public Rig(int cards)
        {
            G = new GameFixture(cards);
            Slot = new SceneObject(G.W.Runtime, "slot", G.Screen).AddComponent<AnimationPlayer>();
            Undo = new SceneObject(G.W.Runtime, "undo", G.Screen).AddComponent<UndoCardAction>();
            Undo.Game = G.Game;
            Undo.ReturnAnimation = new AnimationClip("return", 0.25f).AddCurve("", AnimatedProperty.AnchoredX, new Keyframe(0, -100), new Keyframe(0.25f, 0));
            Undo.AnimationComponent = Slot;
            Available = Undo.SceneObject.AddComponent<UndoAvailableCondition>();
            Available.Game = G.Game;
            G.Start();
        }

        /// <summary>
        /// Waits half a second so that the draw's pause is over, then returns the name and rule on
        /// show. Tests compare these pairs with each other and so need not know the order of the
        /// pile.
        /// </summary>
        public (string Name, string Rule) Draw()
        {
            G.Game.DrawCard();
            G.Seconds(0.5);
            return G.Shown;
        }

        public void TakeBack()
        {
            Undo.InvokeStartAction();
            // A single frame keeps the 0.25 second return clip running, which the IsPlaying check
            // relies on.
            G.W.Frames(1);
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void The_last_card_goes_back_on_the_pile_and_the_one_before_is_shown_again_once()
    {
        using var r = new Rig(5);
        Assert.False(r.Available.IsConditionTrue);
        var first = r.Draw();
        var second = r.Draw();
        Assert.Equal(3, r.G.Game.CardsLeft);
        Assert.True(r.Available.IsConditionTrue);

        r.TakeBack();
        Assert.Equal(first, r.G.Shown);
        Assert.Equal(4, r.G.Game.CardsLeft);
        Assert.True(r.Slot.IsPlaying("return"));
        Assert.False(r.Available.IsConditionTrue); // one step

        // With the one step used up, a second call must change nothing: the count stays at 4 and
        // does not go to 5.
        r.TakeBack();
        Assert.Equal(first, r.G.Shown);
        Assert.Equal(4, r.G.Game.CardsLeft);

        // The card taken back is the next one drawn.
        Assert.Equal(second, r.Draw());
        // The redraw allows one step again. The first call uses it and the second finds nothing,
        // so the first card stays on show.
        r.TakeBack();
        r.TakeBack();
        Assert.Equal(first, r.G.Shown);
    }

    [Fact]
    public void Taking_back_the_first_card_returns_to_the_start_and_nothing_is_taken_back_while_drawing_or_finishing()
    {
        using var r = new Rig(2);
        var first = r.Draw();
        r.TakeBack();
        // No card came before this one, so the texts go back to empty and both cards are on the
        // pile.
        Assert.Equal(("", ""), r.G.Shown);
        Assert.Equal(2, r.G.Game.CardsLeft);
        Assert.Null(r.G.Game.ShownCard);
        Assert.Equal(first, r.Draw()); // the same card again

        r.G.Game.DrawCard(); // still in its pause
        Assert.False(r.Available.IsConditionTrue);
        r.TakeBack();
        Assert.Equal(0, r.G.Game.CardsLeft);
        r.G.Seconds(0.5);
        Assert.Equal(0, r.G.Game.CardsLeft);
        r.G.Game.DrawCard(); // the empty pile: the finish
        r.G.Seconds(0.5);
        Assert.Equal((GameManager.FinishHeadline, GameManager.FinishSubline), r.G.Shown);
        r.TakeBack();
        Assert.Equal((GameManager.FinishHeadline, GameManager.FinishSubline), r.G.Shown);
        Assert.Equal(0, r.G.Game.CardsLeft);
    }

    [Fact]
    public void The_stack_under_the_top_card_comes_back_when_two_cards_are_left_again()
    {
        using var r = new Rig(3);
        r.Draw();
        Assert.True(r.G.LowerDeck.ActiveSelf);
        // Of three cards the first draw leaves two and the stack stays; this one leaves one and
        // hides it. Taking it back makes two again.
        r.Draw(); // one left: the stack goes
        Assert.False(r.G.LowerDeck.ActiveSelf);
        r.TakeBack();
        Assert.True(r.G.LowerDeck.ActiveSelf);
        Assert.Equal(2, r.G.Game.CardsLeft);
    }

    [Fact]
    public void A_new_game_forgets_the_last_draw()
    {
        using var r = new Rig(4);
        r.Draw();
        // Switching the game's object off and on deals anew with 4 cards, and the earlier draw
        // must not be undone into that pile.
        r.G.Game.SceneObject.SetActive(false);
        r.G.Game.SceneObject.SetActive(true);
        Assert.False(r.Available.IsConditionTrue);
        r.TakeBack();
        Assert.Equal(4, r.G.Game.CardsLeft);
    }
}
