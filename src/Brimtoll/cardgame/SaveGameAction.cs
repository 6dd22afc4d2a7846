using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Keeps the game in progress in the preference store under <see cref="PrefName"/>, so closing the window loses
/// nothing: once the controller's draw has ended, the deck, <see cref="Title"/>'s text, the card shown and the
/// pile's order are written, as the deck's own entry and as the latest one; when no card is shown (a new game, a
/// finished one, the controller off) the deck's entry is emptied, and the latest too when it was that deck's: the
/// games other decks keep stay. Authored after every draw, undo, new game, leaving and finish.
/// </summary>
public class SaveGameAction : ActionBase
{
    public GameManager? Game;

    /// <summary>The title shown above the table (the deck's name), kept with the game.</summary>
    public TextField? Title;

    public string PrefName = "savedGame";

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        while (Game.IsPresent() && Game.IsDrawing)
            yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultFastUpdateRate);
        var store = SceneObject.Runtime.Services.Get<PreferenceService>();
        if (store is null)
        {
            Log.Error($"{this}: no preference store is attached, so the game is not kept.");
        }
        else
        {
            var saved = Game.IsPresent() ? SavedGame.Of(Game, Title) : null;
            // The deck's name, even when the menu's list has dropped its object since (leaving an own deck lists them afresh).
            var deck = Game.IsPresent() ? Game.Deck : null;
            if (saved is not null)
                store.SetStrings([new(SavedGame.KeyOf(PrefName, saved.DeckName), saved.Format()), new(PrefName, saved.Format())]);
            else if (deck is not null)
                SavedGame.Forget(store, PrefName, deck.SceneObject.Name);
            else
                store.SetString(PrefName, "");
        }
        yield return DoneAction();
    }
}
