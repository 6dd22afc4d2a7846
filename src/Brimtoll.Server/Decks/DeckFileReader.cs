/*
 * Turns one deck file into a DeckData or the list of errors that refuse it. Read brings plain text
 * and YAML into the same DeckFile shape, so both pass the same checks of ids, texts and cards. A
 * file that cannot be read or parsed ends the work at once, while content faults are collected and
 * reported together. Images are gathered card by card, and the revision is computed only once no
 * error is left.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brimtoll.Protocol;
using YamlDotNet.Core;

namespace Brimtoll.Server.Decks;

/// <summary>
/// As Read builds it, Deck is null exactly when Errors has entries, so testing either one is
/// enough.
/// </summary>
public sealed record DeckReadResult(DeckData? Deck, IReadOnlyList<string> Errors);

/// <summary>
/// Reads one deck file and checks everything the wire format and the client need,
/// so that a deck in the database can always be sent as it is. Each error names the
/// file and, where it applies, the card.
/// </summary>
public static class DeckFileReader
{
    /// <summary>
    /// The name, rule and card limits also stand in PlainTextDeck; a lower value here would refuse
    /// plain-text decks that its Parse accepts.
    /// </summary>
    public const int MaxFileBytes = 1024 * 1024;
    public const int MaxCards = 500;
    public const int MaxNameLength = 80;
    public const int MaxRuleLength = 400;
    public const int MaxDescriptionLength = 300;

    public static DeckReadResult Read(string path)
    {
        var label = path;
        var errors = new List<string>();
        byte[] bytes;
        try
        {
            // Length throws a FileNotFoundException for a missing file, which the IOException
            // handler below turns into an error. Asking for the size first keeps an oversized file
            // out of memory.
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
                return Fail($"{label}: larger than {MaxFileBytes} bytes");
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            return Fail($"{label}: cannot be read ({e.Message})");
        }
        catch (UnauthorizedAccessException)
        {
            return Fail($"{label}: cannot be read (access denied)");
        }

        DeckFile? file;
        if (Path.GetExtension(path).Equals(PlainTextDeck.Extension, StringComparison.OrdinalIgnoreCase))
        {
            // A deck written by hand, as players drop them into the game's decks folder; its id is its file name.
            var plain = PlainTextDeck.Parse(Encoding.UTF8.GetString(bytes));
            // Returned early because these errors carry line numbers, which the DeckFile made
            // below no longer has.
            if (!plain.Ok)
                return new DeckReadResult(null, plain.Errors.Select(e => $"{label}:{e.Line}: {e.Message}").ToList());
            // The cards get no Id, so the loop below numbers them. A file name without a usable
            // letter or digit gives an empty id, which goes on to the id check.
            file = new DeckFile
            {
                Id = PlainTextDeck.IdFromFileName(path) ?? "",
                Name = plain.Title,
                Cards = plain.Cards.Select(c => new DeckFileCard { Name = c.Name, Rule = c.Rule }).ToList(),
            };
        }
        else
        {
            try
            {
                file = DeckFileYaml.Read(Encoding.UTF8.GetString(bytes));
            }
            catch (YamlException e)
            {
                // The inner exception's message is preferred when there is one; the line still
                // comes from the YamlException.
                return Fail($"{label}: line {e.Start.Line}: {(e.InnerException ?? e).Message}");
            }
        }
        if (file is null)
            return Fail($"{label}: the file is empty");

        var id = file.Id ?? "";
        if (!DeckText.Slug().IsMatch(id))
            errors.Add($"{label}: deck id \"{id}\" must be 1-32 characters of a-z, 0-9 and '-', starting with a letter or digit");
        var name = DeckText.Clean(file.Name ?? "");
        if (DeckText.Problem(name, MaxNameLength) is { } nameProblem)
            errors.Add($"{label}: deck name {nameProblem}");
        var description = DeckText.Clean(file.Description ?? "");
        // The description is optional, so an empty one skips the check that the name must pass.
        if (description.Length > 0 && DeckText.Problem(description, MaxDescriptionLength) is { } descriptionProblem)
            errors.Add($"{label}: deck description {descriptionProblem}");

        var entries = file.Cards ?? [];
        if (entries.Count == 0)
            errors.Add($"{label}: the deck has no cards");
        if (entries.Count > MaxCards)
            errors.Add($"{label}: the deck has more than {MaxCards} cards");

        // Made absolute first, since the directory name of a bare "deck.yaml" would be empty.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // The collector shares the error list, so anything it records there refuses the deck after
        // the loop.
        var images = new ImageCollector(folder, errors);
        var cards = new List<CardData>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            // An empty list item in YAML reads as null; a blank card stands in, so it is checked
            // like the others instead of throwing.
            var entry = entries[i] ?? new DeckFileCard();
            var cardName = DeckText.Clean(entry.Name ?? "");
            var where = $"{label}: card {i + 1}" + (cardName.Length > 0 ? $" \"{cardName}\"" : "");
            // Without an id the third card gets the key "3", so inserting a card above it shifts
            // its key. If the first card sets the id "3" itself, the third is reported as the
            // duplicate.
            var key = entry.Id ?? (i + 1).ToString(CultureInfo.InvariantCulture);
            if (!DeckText.Slug().IsMatch(key))
                errors.Add($"{where}: id \"{key}\" must be 1-32 characters of a-z, 0-9 and '-'");
            else if (!keys.Add(key))
                errors.Add($"{where}: id \"{key}\" is used by an earlier card");
            if (DeckText.Problem(cardName, MaxNameLength) is { } cardNameProblem)
                errors.Add($"{where}: name {cardNameProblem}");
            var rule = DeckText.Clean(entry.Rule ?? "");
            if (DeckText.Problem(rule, MaxRuleLength) is { } ruleProblem)
                errors.Add($"{where}: rule {ruleProblem}");
            var imageName = string.IsNullOrWhiteSpace(entry.Image) ? null : images.Add(entry.Image.Trim(), where);
            // Faulty cards are added too, which does no harm: the list is used only when no error
            // was recorded.
            cards.Add(new CardData(key, cardName, rule, imageName));
        }

        if (errors.Count > 0)
            return new DeckReadResult(null, errors);

        var deck = new DeckData(id, name, description, Revision(bytes, images.Images), Path.GetFileName(path), cards, images.Images);
        return new DeckReadResult(deck, errors);

        DeckReadResult Fail(string error) => new(null, [error]);
    }

    /// <summary>
    /// Hashes the raw file bytes, so even an edited comment gives a new revision, then each image's
    /// name and bytes. Sorting by name keeps the order in which images were collected out of the
    /// result. The 16 hex digits kept are the first 8 bytes of the SHA-256 hash.
    /// </summary>
    private static string Revision(byte[] fileBytes, IReadOnlyList<ImageData> images)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(fileBytes);
        foreach (var image in images.OrderBy(i => i.Name, StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(image.Name));
            hash.AppendData(image.Bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
