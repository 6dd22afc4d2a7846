using System.Text;
using Brimtoll.Protocol;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Decks;

/// <summary>Cards that name players: the server neither reads nor changes their placeholders; the client resolves them.</summary>
public sealed class PlayerPlaceholderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void PlaceholdersReachTheClientAsTheDeckFileWritesThem()
    {
        var path = _folder.Combine("named.yaml");
        File.WriteAllText(path, """
            id: named
            name: Named
            cards:
              - name: "{player}'s Pick"
                rule: "{player} asks {next} a question; {random} judges. {unknown} and {player stay as they are."
            """);
        var deck = Assert.IsType<DeckData>(DeckFileReader.Read(path).Deck);

        // No card here has a picture, so the served answer needs no image addresses.
        var served = new CatalogueDeck(deck, null!);
        var read = Brimtoll.HelperClass.BreakResponse(Encoding.UTF8.GetString(served.AnswerHead.Span)).ToDictionary(p => p.Key, p => p.Value);

        Assert.Equal("{player}'s Pick", read[AnswerKeys.CardNamePrefix + 0]);
        Assert.Equal("{player} asks {next} a question; {random} judges. {unknown} and {player stay as they are.", read[AnswerKeys.CardRulePrefix + 0]);
    }
}
