/*
 * The shared constants and text builders are compared with literals written out by hand, so
 * changing a definition fails here even though client and server would still agree with each
 * other. The direction check is tested separately, with texts that do not come from the constants.
 */
namespace Brimtoll.Protocol.Tests;

/// <summary>The swipe's words, card identifiers and refusal texts as they travel: client and server share these definitions.</summary>
public sealed class WireWordsTests
{
    /// <summary>
    /// Each row holds the shared definition first and its wire text second. The last rows call
    /// methods, which shows how a field name or a card number is put into the text. MemberData
    /// needs this property to be public and static.
    /// </summary>
    public static TheoryData<string, string> Words => new()
    {
        { SwipeDirections.Left, "left" },
        { SwipeDirections.Right, "right" },
        { Refusals.UnknownPlayer, "unknown player" },
        { Refusals.UnknownDeck, "unknown deck" },
        { Refusals.UnknownCommand, "unknown command" },
        { Refusals.NoGameStarted, "no game started" },
        { Refusals.GameOver, "game over" },
        { Refusals.CardAlreadySwiped, "card already swiped" },
        { Refusals.BadDirection, "direction must be left or right" },
        { Refusals.DirectionsDiffer, "direction and cardDirection differ" },
        { Refusals.ServerError, "server error, try again" },
        { Refusals.NotMultipart, "body is not multipart/form-data" },
        { Refusals.TooLarge, "request too large" },
        { Refusals.Malformed, "malformed multipart body" },
        { Refusals.FilePart, "file parts are not accepted" },
        { Refusals.MissingField("deckId"), "missing field deckId" },
        { Refusals.EmptyField("deckId"), "empty field deckId" },
        { CardIds.Of("fifty", "17"), "fifty.17" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Each_word_is_the_one_on_the_wire(string word, string wire) => Assert.Equal(wire, word);

    /// <summary>
    /// The comparison is exact, so "Left" is refused, and null gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("left", true)]
    [InlineData("right", true)]
    [InlineData("Left", false)]
    [InlineData("up", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_left_and_right_are_directions(string? text, bool direction) => Assert.Equal(direction, SwipeDirections.IsDirection(text));
}
