using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Takes the game controller's last draw back: the card drawn goes back on top of the pile, the card shown before
/// it is shown again (none: the game's start), the visible stack follows, and <see cref="ReturnAnimation"/> plays
/// on <see cref="AnimationComponent"/> — or <see cref="ReturnFromRight"/> when <see cref="ThrownCard"/>, the card
/// that flew off, rests to the right (it keeps the end of its flight), so the card comes back from where it went. One step: a second undo waits for the next draw. Does nothing while the
/// controller cannot take its draw back (drawing, finishing, nothing drawn yet, or already taken back).
/// </summary>
public class UndoCardAction : ActionBase
{
    public GameManager? Game;

    public AnimationClip? ReturnAnimation;

    public AnimationPlayer? AnimationComponent;

    /// <summary>The return of a card thrown to the right; none: <see cref="ReturnAnimation"/> for both sides.</summary>
    public AnimationClip? ReturnFromRight;

    /// <summary>The card the throws move; where it rests tells the side of the last throw.</summary>
    public RectTransform? ThrownCard;

    /// <summary>Whether an undo would take a draw back now.</summary>
    public static bool Possible(GameManager? game) =>
        game.IsPresent() && game.IsActiveAndEnabled && game.CanTakeBack && !game.IsDrawing && game.ShownCard is not null && game.Deck.IsPresent();

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var game = Game;
        if (!Possible(game))
        {
            yield return DoneAction();
            yield break;
        }
        var deck = game!.Deck!;
        deck.PutBack(game.ShownCard!);
        game.Restore(game.ShownBefore, null, false);
        // A draw that left one card hid the stack under the top card; with two again it is back.
        if (deck.CardCount() > 1 && game.LowerDeck.IsPresent())
            game.LowerDeck.SetActive(true);
        var clip = ReturnFromRight is not null && ThrownCard is { AnchoredX: > 0f } ? ReturnFromRight : ReturnAnimation;
        if (clip is not null && AnimationComponent.IsPresent())
        {
            var state = AnimationComponent.GetState(clip.Name) ?? AnimationComponent.AddClip(clip);
            state.Speed = 1f;
            state.Time = 0f;
            AnimationComponent.Play(state.Name);
        }
        yield return DoneAction();
    }
}
