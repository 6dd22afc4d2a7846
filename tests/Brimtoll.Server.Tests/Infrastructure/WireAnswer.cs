namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// Parses an answer exactly as the game client does: split at every "__AND__", then a
/// key is the text before the first '=', the value the text up to the next '='; a later
/// key replaces the value but keeps its place; pieces without '=' are kept aside.
/// </summary>
public sealed class WireAnswer
{
    private readonly Dictionary<string, string> _pairs = new(StringComparer.Ordinal);
    private readonly List<string> _keys = [];

    public WireAnswer(string text)
    {
        Text = text;
        if (text.Length == 0)
            return;
        foreach (var piece in text.Split("__AND__"))
        {
            var parts = piece.Split('=');
            if (parts.Length < 2)
            {
                PiecesWithoutEquals++;
                continue;
            }
            if (!_pairs.ContainsKey(parts[0]))
                _keys.Add(parts[0]);
            _pairs[parts[0]] = parts[1];
        }
    }

    public string Text { get; }

    public int PiecesWithoutEquals { get; }

    public IReadOnlyList<string> Keys => _keys;

    public bool IsSuccess => Get("SUCCESS") == "YES";

    public string? Get(string key) => _pairs.GetValueOrDefault(key);

    public string this[string key] => _pairs.TryGetValue(key, out var value)
        ? value
        : throw new KeyNotFoundException($"Answer has no key '{key}': {Text}");

    public int Int(string key) => int.Parse(this[key], System.Globalization.CultureInfo.InvariantCulture);

    public IEnumerable<(string Key, string Value)> Pairs => _keys.Select(k => (k, _pairs[k]));
}
