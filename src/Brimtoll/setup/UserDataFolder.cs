namespace Brimtoll;

/// <summary>The user's data folder (preferences, log, own decks), as a runtime service; none in headless tests unless set.</summary>
public sealed record UserDataFolder(string Path)
{
    /// <summary>The folder of the player's own plain-text decks, inside the data folder.</summary>
    public const string DecksFolder = "decks";
}
