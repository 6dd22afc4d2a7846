namespace Brimtoll.Server.Wire;

/// <summary>
/// Reads a header value of the form <c>type; name=value; name="quoted value"</c>, as
/// Content-Type and Content-Disposition are written. Quoted values come back without
/// their quotes but otherwise as sent (backslashes are kept), as the form reader always
/// gave them.
/// </summary>
internal ref struct HeaderParameters
{
    private ReadOnlySpan<char> _rest;

    public HeaderParameters(ReadOnlySpan<char> header)
    {
        var semicolon = header.IndexOf(';');
        Type = (semicolon < 0 ? header : header[..semicolon]).Trim();
        _rest = semicolon < 0 ? default : header[(semicolon + 1)..];
    }

    /// <summary>The part before the first ';', trimmed.</summary>
    public ReadOnlySpan<char> Type { get; }

    /// <summary>Set when a quoted value is not closed or is followed by anything but ';'.</summary>
    public bool Malformed { get; private set; }

    /// <summary>Reads a parameter by name (case-insensitive); false when it is absent.</summary>
    public static bool TryGet(ReadOnlySpan<char> header, string wanted, out ReadOnlySpan<char> value)
    {
        var parameters = new HeaderParameters(header);
        while (parameters.MoveNext(out var name, out value))
        {
            if (name.Equals(wanted, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        value = default;
        return false;
    }

    /// <summary>The next parameter; false at the end or once the header is found malformed.</summary>
    public bool MoveNext(out ReadOnlySpan<char> name, out ReadOnlySpan<char> value)
    {
        name = value = default;
        while (!Malformed)
        {
            _rest = _rest.TrimStart();
            if (_rest.IsEmpty)
                return false;
            var stop = _rest.IndexOfAny('=', ';');
            if (stop == 0)
            {
                // An empty piece between two ';' (or a stray '='): nothing to read there.
                _rest = _rest[1..];
                continue;
            }
            if (stop < 0 || _rest[stop] == ';')
            {
                name = (stop < 0 ? _rest : _rest[..stop]).Trim();
                _rest = stop < 0 ? default : _rest[(stop + 1)..];
                return true;
            }
            name = _rest[..stop].Trim();
            var after = _rest[(stop + 1)..].TrimStart();
            if (after.Length > 0 && after[0] == '"')
                return ReadQuoted(after, out value);
            var end = after.IndexOf(';');
            value = (end < 0 ? after : after[..end]).Trim();
            _rest = end < 0 ? default : after[(end + 1)..];
            return true;
        }
        return false;
    }

    private bool ReadQuoted(ReadOnlySpan<char> quoted, out ReadOnlySpan<char> value)
    {
        // A backslash escapes the next character, so \" does not close the value.
        var at = 1;
        while (at < quoted.Length && quoted[at] != '"')
            at += quoted[at] == '\\' ? 2 : 1;
        var tail = at < quoted.Length ? quoted[(at + 1)..].TrimStart() : default;
        if (at >= quoted.Length || (tail.Length > 0 && tail[0] != ';'))
        {
            Malformed = true;
            value = default;
            return false;
        }
        value = quoted[1..at];
        _rest = tail.Length > 0 ? tail[1..] : default;
        return true;
    }
}
