namespace Brimtoll.Protocol;

/// <summary>The command words of the request endpoint (case-sensitive).</summary>
public static class CommandWords
{
    public const string AppStart = "app_start";
    public const string GetServerUrl = "getServerUrl";
    public const string GetDecks = "getDecks";
    public const string GetDeck = "getDeck";
    public const string Swipe = "swipe";

    /// <summary>The running game's keys, unchanged: the way back after a swipe whose answer was lost.</summary>
    public const string GetGame = "getGame";
}
