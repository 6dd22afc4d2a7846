using Brimtoll.Protocol;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Decks;

/// <summary>
/// A deck as served. Its card list is the same for every player, so the answer text is
/// built once per deck revision; only the game's pointers are added per request.
/// </summary>
public sealed class CatalogueDeck
{
    private readonly Lazy<byte[]> _answerHead;

    public CatalogueDeck(DeckData data, PublicEndpoints endpoints)
    {
        Data = data;
        Keys = data.Cards.Select(c => c.Key).ToArray();
        _answerHead = new Lazy<byte[]>(() => BuildHead(data, endpoints).ToUtf8());
    }

    public DeckData Data { get; }

    public string Id => Data.Id;

    public IReadOnlyList<string> Keys { get; }

    /// <summary>SUCCESS=YES, the deck's identity and every card in the deck answer keys.</summary>
    public ReadOnlyMemory<byte> AnswerHead => _answerHead.Value;

    private static Answer BuildHead(DeckData deck, PublicEndpoints endpoints)
    {
        var versions = deck.Images.ToDictionary(i => i.Name, i => i.Version, StringComparer.Ordinal);
        var answer = Answer.Success()
            .Add(AnswerKeys.DeckId, deck.Id)
            .Add(AnswerKeys.DeckName, deck.Name)
            .Add(AnswerKeys.CardCount, deck.Cards.Count);
        for (var i = 0; i < deck.Cards.Count; i++)
        {
            var card = deck.Cards[i];
            answer.Add(AnswerKeys.CardIdPrefix + i, CardIds.Of(deck.Id, card.Key))
                .Add(AnswerKeys.CardNamePrefix + i, card.Name)
                .Add(AnswerKeys.CardRulePrefix + i, card.Rule);
            if (card.ImageName is { } image)
            {
                answer.Add(AnswerKeys.CardUrlPrefix + i, endpoints.ImageUrl(deck.Id, image))
                    .Add(AnswerKeys.CardVersionPrefix + i, versions[image]);
            }
        }
        return answer;
    }
}
