using System.Diagnostics.CodeAnalysis;

namespace Brimtoll;

/// <summary>
/// How actions recognise the untyped parameter object of <see cref="ActionBase.StartAction"/>: none, a text
/// dictionary (an <see cref="AnswerDictionary"/>, or any other read-only dictionary of texts) or a list of
/// <see cref="TextPair"/>s (normally an array). Every reader goes through here so producers and consumers agree.
/// </summary>
public static class ParameterObject
{
    /// <summary>The parameter object as a text dictionary, when it is one.</summary>
    public static bool TryGetAnswer(object? parameters, [NotNullWhen(true)] out IReadOnlyDictionary<string, string>? answer)
    {
        answer = parameters as IReadOnlyDictionary<string, string>;
        return answer is not null;
    }

    /// <summary>The parameter object as text pairs in their order, when it is an array (or list) of them.</summary>
    public static bool TryGetPairs(object? parameters, [NotNullWhen(true)] out IReadOnlyList<TextPair>? pairs)
    {
        pairs = parameters as IReadOnlyList<TextPair>;
        return pairs is not null;
    }
}
