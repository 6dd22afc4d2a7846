namespace Brimtoll.Protocol;

/// <summary>
/// The keys of the server's answers. Keys are compared exactly (case-sensitive); the numbered keys of a list
/// (<c>CARDNAME0</c>, <c>CARDNAME1</c>, ...) are the prefix followed by the index in decimal from 0.
/// </summary>
public static class AnswerKeys
{
    /// <summary>Every answer carries it: <see cref="AnswerValues.Yes"/> on success, anything else is a refusal.</summary>
    public const string Success = "SUCCESS";

    /// <summary>A refusal's short reason.</summary>
    public const string Reason = "REASON";

    // app_start
    public const string UserId = "userId";
    public const string NewPlayer = "newplayer";

    // getServerUrl
    public const string ServerUrl = "serverUrl";

    // getDecks
    public const string DeckCount = "DECKCOUNT";
    public const string DeckIdPrefix = "DECKID";
    public const string DeckNamePrefix = "DECKNAME";
    public const string DeckCardCountPrefix = "DECKCARDCOUNT";
    public const string DeckDescriptionPrefix = "DECKDESCRIPTION";

    // getDeck
    public const string DeckId = "deckid";
    public const string DeckName = "deckname";
    public const string CardCount = "CARDCOUNT";
    public const string CardIdPrefix = "CARDID";
    public const string CardNamePrefix = "CARDNAME";
    public const string CardRulePrefix = "CARDRULE";
    public const string CardUrlPrefix = "CARDURL";
    public const string CardVersionPrefix = "CARDVERSION";

    // The game keys that end both getDeck and swipe.
    public const string GameId = "gameid";
    public const string CurrentCard = "currentcard";
    public const string NextCard = "nextcard";
    public const string OldCard = "oldcard";
    public const string CardsPlayed = "cardsplayed";
    public const string CardsLeft = "cardsleft";
    public const string CardTotal = "cardtotal";
    public const string GameOver = "gameover";

    // swipe
    public const string LastDirection = "lastdirection";
}
