using Brimtoll.Server.Storage;

namespace Brimtoll.Server.Decks;

public sealed record ImportReport(IReadOnlyList<string> Imported, IReadOnlyList<string> Unchanged, IReadOnlyList<string> Errors)
{
    /// <summary>
    /// False as soon as one file failed, even if others were imported.
    /// </summary>
    public bool Ok => Errors.Count == 0;
}

/// <summary>
/// Imports deck files (one file, or every .yaml, .yml and .json file of a folder). A plain-text deck (.txt, the
/// format players write for the game's own decks) is imported when it is named itself: a folder's other text
/// files (notes, licences) are not decks. A file
/// with any error is refused whole and the others go on; an unchanged deck is left alone.
/// </summary>
public sealed class DeckImporter(DeckStore store, DeckCatalogue catalogue)
{
    private static readonly string[] Patterns = ["*.yaml", "*.yml", "*.json"];

    public async Task<ImportReport> ImportAsync(string path, CancellationToken cancel = default)
    {
        var imported = new List<string>();
        var unchanged = new List<string>();
        var errors = new List<string>();

        string[] files;
        if (File.Exists(path))
            files = [path];
        else if (Directory.Exists(path))
            files = Patterns.SelectMany(p => Directory.EnumerateFiles(path, p, SearchOption.TopDirectoryOnly)).Order(StringComparer.Ordinal).ToArray();
        else
            return new ImportReport([], [], [$"{path}: no such file or folder"]);

        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        var accepted = new List<DeckData>();
        foreach (var file in files)
        {
            cancel.ThrowIfCancellationRequested();
            var result = DeckFileReader.Read(file);
            if (result.Deck is not { } deck)
            {
                errors.AddRange(result.Errors);
                continue;
            }
            if (sources.TryGetValue(deck.Id, out var first))
            {
                errors.Add($"{file}: deck id \"{deck.Id}\" is already used by {first}");
                continue;
            }
            // Unreachable while deck ids and card keys cannot hold the separator; kept so that a
            // change to those rules cannot let two decks share a card identifier unnoticed.
            if (CardIdClash.Find(deck, accepted.Concat(catalogue.Decks.Select(d => d.Data))) is { } clash)
            {
                errors.Add($"{file}: card {clash.Index + 1} \"{deck.Cards[clash.Index].Name}\": identifier \"{clash.CardId}\" is already used by deck \"{clash.OtherDeck}\"");
                continue;
            }
            sources[deck.Id] = file;
            accepted.Add(deck);
            if (await store.RevisionAsync(deck.Id) == deck.Revision)
            {
                unchanged.Add(deck.Id);
                continue;
            }
            await store.SaveAsync(deck);
            imported.Add(deck.Id);
        }

        await catalogue.ReloadAsync(cancel);
        return new ImportReport(imported, unchanged, errors);
    }
}
