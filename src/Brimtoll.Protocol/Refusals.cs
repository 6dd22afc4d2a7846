namespace Brimtoll.Protocol;

/// <summary>The server's refusal texts, the value of <see cref="AnswerKeys.Reason"/> beside SUCCESS=NO.</summary>
public static class Refusals
{
    public const string UnknownPlayer = "unknown player";
    public const string UnknownDeck = "unknown deck";
    public const string UnknownCommand = "unknown command";
    public const string NoGameStarted = "no game started";

    /// <summary>A swipe after the last card; it carries where the game stands.</summary>
    public const string GameOver = "game over";

    /// <summary>The forwarded current card is not the current one, or a concurrent swipe won; it carries where the game stands.</summary>
    public const string CardAlreadySwiped = "card already swiped";

    public const string BadDirection = "direction must be left or right";
    public const string DirectionsDiffer = "direction and cardDirection differ";
    public const string ServerError = "server error, try again";
    public const string NotMultipart = "body is not multipart/form-data";
    public const string TooLarge = "request too large";
    public const string Malformed = "malformed multipart body";
    public const string FilePart = "file parts are not accepted";

    public static string MissingField(string name) => "missing field " + name;

    public static string EmptyField(string name) => "empty field " + name;
}
