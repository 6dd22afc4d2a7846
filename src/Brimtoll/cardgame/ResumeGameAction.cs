using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Goes on with a kept game (see <see cref="SaveGameAction"/>): binds its deck, puts the pile back in its order,
/// shows the card that was shown (and what taking it back would bring), the stack as it was and the title. Without
/// <see cref="BoundDeck"/> it is the latest game kept under <see cref="PrefName"/>, its deck among <see cref="Decks"/>
/// and <see cref="OwnDecks"/> ("Continue"); with it, the game the deck the controller has just bound keeps (a deck's
/// own button), and none is a new game. Run it once the controller has started its game (its object active). A kept
/// game that no longer fits its deck (the deck file was changed) is dropped, with a line in the log.
/// </summary>
public class ResumeGameAction : ActionBase
{
    public GameManager? Game;

    /// <summary>The configured decks a kept game may belong to (by their objects' names).</summary>
    public List<CardManager?> Decks = new();

    /// <summary>The menu's list of the player's own decks, whose games are kept too.</summary>
    public DeckFolderList? OwnDecks;

    /// <summary>Resume the game of the deck the controller has bound rather than the latest one.</summary>
    public bool BoundDeck;

    public TextField? Title;

    public string PrefName = "savedGame";

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var game = Game;
        var (saved, deck) = Find(game);
        if (game.IsMissing() || saved is null || deck is null)
        {
            if (!BoundDeck)
                Log.Info($"{this}: there is no kept game that fits a deck, so nothing is resumed.");
            yield return DoneAction();
            yield break;
        }
        game.InitDeck(deck.SceneObject);
        deck.SetPile(saved.Pile.Select(i => deck.Deck[i]));
        if (saved.Players is not null)
            game.UsePlayers(saved.Players, saved.Seed);
        game.Restore(deck.Deck[saved.Shown], saved.Before >= 0 ? deck.Deck[saved.Before] : null, saved.CanTakeBack);
        if (game.LowerDeck.IsPresent())
            game.LowerDeck.SetActive(saved.LowerDeck);
        if (game.LastCard.IsPresent())
            game.LastCard.SetActive(true);
        if (Title.IsPresent())
            Title.Text = saved.Title;
        yield return DoneAction();
    }

    private (SavedGame? Saved, CardManager? Deck) Find(GameManager? game)
    {
        if (!BoundDeck)
        {
            var latest = SavedGame.Latest(SceneObject.Runtime, PrefName, KeptDecks.Of(Decks, OwnDecks));
            return (latest?.Saved, latest?.Deck);
        }
        var deck = game.IsPresent() ? game.Deck : null;
        if (deck.IsMissing())
            return (null, null);
        var kept = SavedGame.KeptFor(SceneObject.Runtime, PrefName, deck.SceneObject.Name);
        if (kept is null || kept.Fits(deck))
            return (kept, deck);
        Log.Info($"{this}: the game kept for {deck.SceneObject.Name} no longer fits its cards (the deck was changed), so a new game starts.");
        return (null, null);
    }
}
