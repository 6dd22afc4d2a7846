using System.Globalization;
using Engine;

namespace Brimtoll;

/// <summary>
/// The kept game in words for a "Continue" button: its title and how far in it is, such as
/// "Quick Warm-Up · card 5 of 12"; empty when no game is kept.
/// </summary>
public class SavedGameBinding : Binding
{
    public List<CardManager?> Decks = new();

    /// <summary>The menu's list of the player's own decks, whose games are kept too.</summary>
    public DeckFolderList? OwnDecks;

    public string PrefName = "savedGame";

    public override string GetStringValue()
    {
        if (SavedGame.Latest(SceneObject.Runtime, PrefName, KeptDecks.Of(Decks, OwnDecks)) is not { } latest)
            return myStringValue = "";
        var (saved, deck) = latest;
        int shown = deck.Deck.Count - saved.Pile.Count;
        return myStringValue = string.Create(CultureInfo.InvariantCulture, $"{saved.Title} · card {shown} of {deck.Deck.Count}");
    }
}
