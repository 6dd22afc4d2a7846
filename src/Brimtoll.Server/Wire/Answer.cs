using System.Text;
using Brimtoll.Protocol;

namespace Brimtoll.Server.Wire;

/// <summary>
/// Builds an answer text: key=value pieces joined by the separator, in the order added.
/// Keys and values are checked, because an unsafe text would silently corrupt
/// every piece after it on the client.
/// </summary>
public sealed class Answer
{
    private readonly StringBuilder _text = new(256);

    public static Answer Success() => new Answer().Add(AnswerKeys.Success, AnswerValues.Yes);

    public Answer Add(string key, string value)
    {
        if (key.Length == 0 || !WireText.IsSafeValue(key))
            throw new ArgumentException($"Answer key '{key}' cannot be sent.", nameof(key));
        if (!WireText.IsSafeValue(value))
            throw new ArgumentException($"Answer value for '{key}' cannot be sent.", nameof(value));
        if (_text.Length > 0)
            _text.Append(WireFormat.Separator);
        _text.Append(key).Append(WireFormat.KeyValueSeparator).Append(value);
        return this;
    }

    public Answer Add(string key, int value) => Add(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public Answer Add(string key, long value) => Add(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public Answer Add(string key, bool yes) => Add(key, yes ? AnswerValues.Yes : AnswerValues.No);

    public override string ToString() => _text.ToString();

    public byte[] ToUtf8() => Encoding.UTF8.GetBytes(_text.ToString());
}
