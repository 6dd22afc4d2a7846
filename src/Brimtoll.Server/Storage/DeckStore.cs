/*
 * Stores decks with their cards and images, and rebuilds them as DeckData. SaveAsync writes the
 * deck row, its cards and its images as one unit of work passed to the database, so a failure
 * part-way leaves the previous deck in place. LoadAllAsync reads the three tables one after
 * another and joins them in memory by deck id. The two revision queries touch only the decks
 * table, so they load no cards or image bytes.
 */
using Brimtoll.Server.Decks;

namespace Brimtoll.Server.Storage;

/// <summary>Decks, their cards and their images. A re-import replaces a deck whole.</summary>
public sealed class DeckStore(Database database)
{
    /// <summary>
    /// With no matching row the scalar is null, and the cast passes that on, so an unknown deck
    /// answers null instead of throwing.
    /// </summary>
    public Task<string?> RevisionAsync(string deckId) => database.ReadAsync(async session =>
        await session.Command("SELECT revision FROM decks WHERE id = @id").With("@id", deckId).ExecuteScalarAsync() as string);

    public Task<Dictionary<string, string>> RevisionsAsync(CancellationToken cancel = default) => database.ReadAsync(async session =>
    {
        var revisions = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var reader = await session.Command("SELECT id, revision FROM decks").ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            revisions[reader.GetString(0)] = reader.GetString(1);
        return revisions;
    }, cancel);

    /// <summary>
    /// Answers the number of cards written. The SQLite back end may run this delegate again after a
    /// failed batch, so it must change nothing outside the session.
    /// </summary>
    public Task<int> SaveAsync(DeckData deck) => database.WriteAsync(async session =>
    {
        var now = Clock.NowMs();
        // The deck row comes first because cards and images reference it. On a conflict the row is
        // updated in place, not deleted, so ON DELETE CASCADE does not fire and the old cards and
        // images have to be removed explicitly below.
        await session.Command(
                "INSERT INTO decks (id, name, description, revision, source, imported_at) VALUES (@id, @name, @description, @revision, @source, @now) " +
                "ON CONFLICT (id) DO UPDATE SET name = excluded.name, description = excluded.description, revision = excluded.revision, source = excluded.source, imported_at = excluded.imported_at")
            .With("@id", deck.Id).With("@name", deck.Name).With("@description", deck.Description)
            .With("@revision", deck.Revision).With("@source", deck.Source).With("@now", now)
            .ExecuteNonQueryAsync();
        // Old rows must go before the inserts: position 0 would otherwise clash with the primary
        // key, and replacing ten cards with eight would leave positions 8 and 9 behind.
        await session.Command("DELETE FROM cards WHERE deck_id = @id").With("@id", deck.Id).ExecuteNonQueryAsync();
        await session.Command("DELETE FROM images WHERE deck_id = @id").With("@id", deck.Id).ExecuteNonQueryAsync();
        // The list index is stored as the position, counted from 0, and LoadAllAsync sorts by it,
        // so cards come back in the order given here. Two cards with the same key break the UNIQUE
        // constraint and undo the whole save.
        for (var i = 0; i < deck.Cards.Count; i++)
        {
            var card = deck.Cards[i];
            await session.Command("INSERT INTO cards (deck_id, position, card_key, name, rule, image_name) VALUES (@deck, @position, @key, @name, @rule, @image)")
                .With("@deck", deck.Id).With("@position", (long)i).With("@key", card.Key).With("@name", card.Name)
                .With("@rule", card.Rule).With("@image", card.ImageName)
                .ExecuteNonQueryAsync();
        }
        foreach (var image in deck.Images)
        {
            await session.Command("INSERT INTO images (deck_id, name, content_type, version, bytes) VALUES (@deck, @name, @type, @version, @bytes)")
                .With("@deck", deck.Id).With("@name", image.Name).With("@type", image.ContentType)
                .With("@version", image.Version).With("@bytes", image.Bytes)
                .ExecuteNonQueryAsync();
        }
        return deck.Cards.Count;
    });

    public Task<List<DeckData>> LoadAllAsync(CancellationToken cancel = default) => database.ReadAsync(async session =>
    {
        var decks = new List<(string Id, string Name, string Description, string Revision, string Source)>();
        // The block disposes this reader before the next query starts, since an Npgsql connection
        // allows only one open reader at a time.
        await using (var reader = await session.Command("SELECT id, name, description, revision, source FROM decks ORDER BY id").ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
                decks.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }

        var cards = new Dictionary<string, List<CardData>>(StringComparer.Ordinal);
        await using (var reader = await session.Command("SELECT deck_id, card_key, name, rule, image_name FROM cards ORDER BY deck_id, position").ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                // The assignment yields the same list it stores, so adding to it also fills the
                // dictionary entry.
                var list = cards.TryGetValue(reader.GetString(0), out var found) ? found : cards[reader.GetString(0)] = [];
                // image_name is the only nullable column read here, hence the single null check.
                list.Add(new CardData(reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4)));
            }
        }

        var images = new Dictionary<string, List<ImageData>>(StringComparer.Ordinal);
        await using (var reader = await session.Command("SELECT deck_id, name, content_type, version, bytes FROM images").ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                var list = images.TryGetValue(reader.GetString(0), out var found) ? found : images[reader.GetString(0)] = [];
                list.Add(new ImageData(reader.GetString(1), reader.GetString(2), reader.GetString(3), (byte[])reader.GetValue(4)));
            }
        }

        // Decks keep their order by id. One without cards or images gets an empty list, not null.
        return decks.Select(d => new DeckData(d.Id, d.Name, d.Description, d.Revision, d.Source,
            cards.GetValueOrDefault(d.Id) ?? [], images.GetValueOrDefault(d.Id) ?? [])).ToList();
    }, cancel);
}
