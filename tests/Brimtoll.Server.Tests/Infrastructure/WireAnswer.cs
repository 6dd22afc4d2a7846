using Brimtoll.Protocol;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// An answer as the game client reads it: the pairs come from the client's own
/// <see cref="HelperClass.BreakResponse"/>, so a test passes only if the real client understands the answer.
/// </summary>
public sealed class WireAnswer
{
    private readonly AnswerDictionary _pairs;

    public WireAnswer(string text)
    {
        Text = text;
        _pairs = HelperClass.BreakResponse(text);
        PiecesWithoutEquals = text.Length == 0 ? 0 : text.Split(WireFormat.Separator).Count(piece => !piece.Contains(WireFormat.KeyValueSeparator));
    }

    public string Text { get; }

    /// <summary>Pieces the client passes over because they carry no '='; a good answer has none.</summary>
    public int PiecesWithoutEquals { get; }

    public IReadOnlyList<string> Keys => _pairs.Keys.ToList();

    public bool IsSuccess => Get(AnswerKeys.Success) == AnswerValues.Yes;

    public string? Get(string key) => _pairs.GetValueOrDefault(key);

    public string this[string key] => _pairs.TryGetValue(key, out var value)
        ? value
        : throw new KeyNotFoundException($"Answer has no key '{key}': {Text}");

    public int Int(string key) => int.Parse(this[key], System.Globalization.CultureInfo.InvariantCulture);

    public IEnumerable<(string Key, string Value)> Pairs => _pairs.Select(p => (p.Key, p.Value));
}
