using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Goes on with the game kept under <see cref="PrefName"/> (see <see cref="SaveGameAction"/>): binds its deck among
/// <see cref="Decks"/>, puts the pile back in its order, shows the card that was shown (and what taking it back
/// would bring), the stack as it was and the title. Run it once the controller has started its game (its object
/// active). A kept game that no longer fits its deck (the deck was changed) is dropped.
/// </summary>
public class ResumeGameAction : ActionBase
{
    public GameManager? Game;

    /// <summary>The configured decks a kept game may belong to (by their objects' names).</summary>
    public List<CardManager?> Decks = new();

    public TextField? Title;

    public string PrefName = "savedGame";

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var game = Game;
        var saved = SavedGame.Read(SceneObject.Runtime, PrefName, Decks);
        var deck = saved?.DeckAmong(Decks);
        if (game.IsMissing() || saved is null || deck is null)
        {
            Log.Info($"{this}: there is no kept game that fits a deck, so nothing is resumed.");
            yield return DoneAction();
            yield break;
        }
        game.InitDeck(deck.SceneObject);
        deck.SetPile(saved.Pile.Select(i => deck.Deck[i]));
        game.Restore(deck.Deck[saved.Shown], saved.Before >= 0 ? deck.Deck[saved.Before] : null, saved.CanTakeBack);
        if (game.LowerDeck.IsPresent())
            game.LowerDeck.SetActive(saved.LowerDeck);
        if (game.LastCard.IsPresent())
            game.LastCard.SetActive(true);
        if (Title.IsPresent())
            Title.Text = saved.Title;
        yield return DoneAction();
    }
}
