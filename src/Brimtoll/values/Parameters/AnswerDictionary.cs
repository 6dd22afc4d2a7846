namespace Brimtoll;

/// <summary>
/// The parameter object that carries a server answer (or a popup's texts) from one action to the next: text
/// keys to text values, keys compared exactly (ordinal, case-sensitive), entries enumerated in the order their
/// keys were first inserted. Assigning through the indexer replaces the value of an existing key in its place,
/// which is how an answer that repeats a key is read.
/// <code>
/// var answer = new AnswerDictionary { ["SUCCESS"] = "YES", ["CARDCOUNT"] = "2" };
/// var same = AnswerDictionary.Of(("SUCCESS", "YES"), ("CARDCOUNT", "2"));
/// </code>
/// Readers accept any <see cref="IReadOnlyDictionary{TKey, TValue}"/> of texts (see <see cref="ParameterObject"/>),
/// so a plain <see cref="Dictionary{TKey, TValue}"/> is understood too; producers hand this type on.
/// </summary>
public sealed class AnswerDictionary : OrderedDictionary<string, string>
{
    public AnswerDictionary()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>An empty dictionary with room for the given number of entries.</summary>
    public AnswerDictionary(int capacity)
        : base(capacity, StringComparer.Ordinal)
    {
    }

    /// <summary>A dictionary of the given entries in order; a key given again replaces its value in place.</summary>
    public static AnswerDictionary Of(params IEnumerable<TextPair> entries)
    {
        var answer = new AnswerDictionary();
        foreach (var (key, value) in entries)
            answer[key] = value;
        return answer;
    }
}
