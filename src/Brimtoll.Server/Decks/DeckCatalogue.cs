/*
 * Answers deck and image lookups from one in-memory snapshot, which holds the deck list, its
 * lookup tables and the deferred "getDecks" bytes together. ReloadAsync loads the decks, builds a
 * complete new snapshot and replaces the field in a single assignment. Until the first reload the
 * catalogue is empty. Each member reads the field anew, so two reads in a row can see different
 * snapshots.
 */
using Brimtoll.Protocol;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Decks;

/// <summary>
/// The decks and images this process serves, held in memory and swapped whole when
/// the stored decks change, so requests never wait on a deck query.
/// </summary>
public sealed class DeckCatalogue(DeckStore store, PublicEndpoints endpoints)
{
    private sealed record Snapshot(
        IReadOnlyList<CatalogueDeck> Decks,
        Dictionary<string, CatalogueDeck> ById,
        Dictionary<string, ImageData> Images,
        Lazy<byte[]> DecksAnswer);

    /// <summary>
    /// Volatile, so a thread that sees the new reference also sees its finished contents; the
    /// tables are not changed after Build, so reading them needs no lock.
    /// </summary>
    private volatile Snapshot _snapshot = Build([], endpoints);

    public IReadOnlyList<CatalogueDeck> Decks => _snapshot.Decks;

    public IReadOnlyDictionary<string, string> Revisions => _snapshot.Decks.ToDictionary(d => d.Id, d => d.Data.Revision);

    /// <summary>The "getDecks" answer.</summary>
    public ReadOnlyMemory<byte> DecksAnswer => _snapshot.DecksAnswer.Value;

    public CatalogueDeck? Find(string deckId) => _snapshot.ById.GetValueOrDefault(deckId);

    /// <summary>
    /// The key must be joined exactly as Build joins it, deck id, "/", image name; an unknown pair
    /// gives null.
    /// </summary>
    public ImageData? FindImage(string deckId, string imageName) =>
        _snapshot.Images.GetValueOrDefault(deckId + "/" + imageName);

    public async Task ReloadAsync(CancellationToken cancel = default)
    {
        var decks = await store.LoadAllAsync(cancel);
        // Build finishes before the assignment, so a failed load or a duplicate deck id throws and
        // leaves the previous snapshot in place.
        _snapshot = Build(decks, endpoints);
    }

    private static Snapshot Build(IReadOnlyList<DeckData> decks, PublicEndpoints endpoints)
    {
        var served = decks.Select(d => new CatalogueDeck(d, endpoints)).ToList();
        var images = new Dictionary<string, ImageData>(StringComparer.Ordinal);
        foreach (var deck in decks)
        {
            foreach (var image in deck.Images)
                images[deck.Id + "/" + image.Name] = image;
        }
        return new Snapshot(served, served.ToDictionary(d => d.Id, StringComparer.Ordinal), images,
            new Lazy<byte[]>(() => BuildDecksAnswer(decks).ToUtf8()));
    }

    private static Answer BuildDecksAnswer(IReadOnlyList<DeckData> decks)
    {
        var answer = Answer.Success().Add(AnswerKeys.DeckCount, decks.Count);
        for (var i = 0; i < decks.Count; i++)
        {
            answer.Add(AnswerKeys.DeckIdPrefix + i, decks[i].Id)
                .Add(AnswerKeys.DeckNamePrefix + i, decks[i].Name)
                .Add(AnswerKeys.DeckCardCountPrefix + i, decks[i].Cards.Count);
            // An empty description leaves its key out, while the deck keeps its index in the other
            // keys.
            if (decks[i].Description.Length > 0)
                answer.Add(AnswerKeys.DeckDescriptionPrefix + i, decks[i].Description);
        }
        return answer;
    }
}
