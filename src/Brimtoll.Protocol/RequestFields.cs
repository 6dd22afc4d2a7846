namespace Brimtoll.Protocol;

/// <summary>The names of a request's form fields: every request starts with the first two.</summary>
public static class RequestFields
{
    /// <summary>The stored player identifier, or <see cref="AnswerValues.None"/> before one is assigned.</summary>
    public const string UserId = "userId";

    /// <summary>The command word (<see cref="CommandWords"/>).</summary>
    public const string Command = "command";

    public const string DeckId = "deckId";
    public const string Direction = "direction";
    public const string CardDirection = "cardDirection";
    public const string CurrentCard = "currentcard";

    /// <summary>"YES" asks "getGame" for the deck's card texts as well.</summary>
    public const string WithCards = "withCards";

    /// <summary>Echoed as an answer key by the command that carries it.</summary>
    public const string UpdateTime = "updateTime";
}
