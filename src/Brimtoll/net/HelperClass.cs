using Brimtoll.Protocol;

namespace Brimtoll;

/// <summary>Reads the game server's answers.</summary>
public static partial class HelperClass
{
    /// <summary>
    /// The answer dictionary of an answer text: the text split at every "__AND__" into pieces; in each piece the
    /// key ends at the first '=' and the value at the next one (or the piece's end), later parts are dropped. A key
    /// that comes again replaces its value in its first place. Nothing is trimmed or decoded. A piece without any
    /// '=' (also the empty piece of a trailing or doubled separator) carries no pair and is passed over. Only the
    /// keys and values are made as new texts; the pieces are read in place.
    /// </summary>
    public static AnswerDictionary BreakResponse(string? input)
    {
        if (string.IsNullOrEmpty(input))
            return new AnswerDictionary();
        var text = input.AsSpan();
        var answer = new AnswerDictionary(text.Count(WireFormat.Separator) + 1);
        while (true)
        {
            int end = text.IndexOf(WireFormat.Separator, StringComparison.Ordinal);
            var piece = end < 0 ? text : text[..end];
            int eq = piece.IndexOf(WireFormat.KeyValueSeparator);
            if (eq >= 0)
            {
                var rest = piece[(eq + 1)..];
                int next = rest.IndexOf(WireFormat.KeyValueSeparator);
                answer[new string(piece[..eq])] = new string(next < 0 ? rest : rest[..next]);
            }
            if (end < 0)
                return answer;
            text = text[(end + WireFormat.Separator.Length)..];
        }
    }
}
