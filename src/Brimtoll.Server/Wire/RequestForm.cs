using Brimtoll.Protocol;

namespace Brimtoll.Server.Wire;

/// <summary>
/// The text fields of one request, in body order. Names match without regard to case. A
/// name that occurs more than once keeps its first value: the client adds its own fields
/// before the pairs it forwards from an earlier answer.
/// </summary>
public sealed class RequestForm
{
    private readonly List<KeyValuePair<string, string>> _fields;

    public RequestForm(List<KeyValuePair<string, string>> fields) => _fields = fields;

    /// <summary>The first value of a field, or null when the field is absent.</summary>
    public string? Get(string name)
    {
        foreach (var (key, value) in _fields)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
                return value;
        }
        return null;
    }

    /// <summary>A field the command needs: absent and empty both refuse.</summary>
    public bool TryRequire(string name, out string value, out Reply? refusal)
    {
        var found = Get(name);
        if (found is null)
        {
            value = "";
            refusal = Reply.Refuse(Refusals.MissingField(name));
            return false;
        }
        if (found.Length == 0)
        {
            value = "";
            refusal = Reply.Refuse(Refusals.EmptyField(name));
            return false;
        }
        value = found;
        refusal = null;
        return true;
    }
}
