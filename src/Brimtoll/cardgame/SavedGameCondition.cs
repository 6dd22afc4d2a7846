using Engine;

namespace Brimtoll;

/// <summary>True while the preference store keeps a game in progress that fits one of <see cref="Decks"/> (a "Continue" to offer).</summary>
public class SavedGameCondition : ConditionBase
{
    public List<CardManager?> Decks = new();

    /// <summary>The menu's list of the player's own decks, whose games are kept too.</summary>
    public DeckFolderList? OwnDecks;

    public string PrefName = "savedGame";

    public override bool IsConditionTrue => Answer(SavedGame.Read(SceneObject.Runtime, PrefName, KeptDecks.Of(Decks, OwnDecks)) is not null);
}
