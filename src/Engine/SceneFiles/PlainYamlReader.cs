using YamlDotNet.Core;

namespace Engine;

/// <summary>
/// Reads the plain subset of YAML that scene and clip files are written in, in one pass over the text and straight
/// into <see cref="YamlNode"/>s: mappings and lists by indentation, "- " items (a mapping may start on the item's
/// line), one-line flow lists and mappings, and one-line plain, single- and double-quoted texts, with comments.
/// A file that steps outside it anywhere (tabs or control characters, anchors, aliases, tags, block texts, texts
/// over several lines, quoted or complex keys, keys with a mark after a space ("j *"), empty values, repeated keys,
/// document markers on any line, directives, nesting beyond the limit, or anything malformed) is not read here at
/// all: <see cref="TryRead(string, int, out YamlNode?)"/> gives up and the full parser reads the whole file, so a
/// file means the same either way and every error keeps its message and line.
/// The full parser makes some forty bytes of tokens and events per character; this makes the nodes and the texts.
/// </summary>
internal sealed class PlainYamlReader
{
    // Texts this short are shared: a scene repeats its keys, type names, numbers and references thousands of times.
    private const int SharedLength = 48;

    private readonly char[] _text;
    private readonly int _length;
    private readonly int _maxDepth;
    private readonly Dictionary<string, string> _shared = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _sharedBySpan;

    // The current content line: its number (from 1), where it starts and ends (before any "\r"), its indentation.
    private int _line;
    private int _start;
    private int _end;
    private int _indent;
    // Where the line after it starts; past the text at the end.
    private int _next;
    private int _nextLine = 1;
    private bool _eof;
    private int _depth;

    private PlainYamlReader(char[] text, int length, int maxDepth)
    {
        _text = text;
        _length = length;
        _maxDepth = maxDepth;
        _sharedBySpan = _shared.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    private sealed class GiveUp : Exception
    {
        public static readonly GiveUp Instance = new();
    }

    /// <summary>The file's root node (null for a file without content) when the file is within the subset; false otherwise.</summary>
    public static bool TryRead(string text, int maxDepth, out YamlNode? root) => TryRead(text.ToCharArray(), text.Length, maxDepth, out root);

    /// <summary>The same over the first <paramref name="length"/> characters of a buffer, which is not kept.</summary>
    public static bool TryRead(char[] text, int length, int maxDepth, out YamlNode? root)
    {
        root = null;
        GaveUpAt = 0;
        if (!PlainCharacters(text.AsSpan(0, length)))
            return false;
        var reader = new PlainYamlReader(text, length, maxDepth);
        try
        {
            reader.Advance();
            if (reader._eof)
                return true;
            if (reader._indent == 0 && (reader.StartsWith(reader._start, "---") || reader.StartsWith(reader._start, "...") || reader._text[reader._start] == '%'))
                return false;
            root = reader.BlockNode();
            return reader._eof;
        }
        catch (GiveUp)
        {
            return false;
        }
    }

    /// <summary>No tab, no control character but line ends, no other line break, byte-order mark or non-character.</summary>
    private static bool PlainCharacters(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= ' ' && c < '\u007F')
                continue;
            if (c == '\n')
                continue;
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                continue;
            // C1 controls, the line and paragraph separators (which break lines too), the byte-order mark, non-characters.
            if (c < '\u00A0' || c is '\u2028' or '\u2029' or '\uFEFF' || c >= '\uFFFE')
                return false;
        }
        return true;
    }

    private bool StartsWith(int at, string s) => _text.AsSpan(at, Math.Min(s.Length, _length - at)).SequenceEqual(s);

    /// <summary>The line at which the last reading on this thread gave up (0 when it did not read the file at all).</summary>
    [ThreadStatic]
    internal static int GaveUpAt;

    private void Fail()
    {
        GaveUpAt = _line;
        throw GiveUp.Instance;
    }

    /// <summary>Moves to the next line with content (not blank, not only a comment).</summary>
    private void Advance()
    {
        while (true)
        {
            if (_next >= _length)
            {
                _eof = true;
                _indent = -1;
                return;
            }
            _start = _next;
            _line = _nextLine++;
            int newline = Array.IndexOf(_text, '\n', _start, _length - _start);
            if (newline < 0)
            {
                _end = _length;
                _next = _length;
            }
            else
            {
                _end = newline > _start && _text[newline - 1] == '\r' ? newline - 1 : newline;
                _next = newline + 1;
            }
            int at = _start;
            while (at < _end && _text[at] == ' ')
                at++;
            if (at == _end || _text[at] == '#')
                continue;
            _indent = at - _start;
            // A document's start or end marker on any line, not only the first: what follows it is another
            // document, or an error, to the full parser.
            if (_indent == 0 && (StartsWith(at, "---") || StartsWith(at, "...")) && (at + 3 == _end || _text[at + 3] == ' '))
                Fail();
            return;
        }
    }

    private int At => _start + _indent;

    private bool IsItem(int at) => _text[at] == '-' && (at + 1 == _end || _text[at + 1] == ' ');

    // One list per nesting level to gather a node's entries in; each node gets a list of exactly its own size.
    private readonly List<List<YamlNode>> _items = new();
    private readonly List<List<KeyValuePair<YamlNode, YamlNode>>> _entries = new();

    private List<YamlNode> ItemScratch()
    {
        while (_items.Count <= _depth)
            _items.Add(new List<YamlNode>());
        var list = _items[_depth];
        list.Clear();
        return list;
    }

    private List<KeyValuePair<YamlNode, YamlNode>> EntryScratch()
    {
        while (_entries.Count <= _depth)
            _entries.Add(new List<KeyValuePair<YamlNode, YamlNode>>());
        var list = _entries[_depth];
        list.Clear();
        return list;
    }

    private void Enter()
    {
        if (++_depth > _maxDepth)
            Fail();
    }

    /// <summary>The node that starts at the current line's indentation and may take the lines below it.</summary>
    private YamlNode BlockNode()
    {
        int at = At;
        if (IsItem(at))
            return Sequence(_indent);
        if (IsEntry(at))
            return Mapping(_indent, at);
        var node = Inline(at);
        Advance();
        return node;
    }

    private YamlSequenceNode Sequence(int column)
    {
        Enter();
        int line = _line, col = Column(At);
        var items = ItemScratch();
        while (true)
        {
            int at = At + 1;
            while (at < _end && _text[at] == ' ')
                at++;
            if (at == _end || _text[at] == '#')
            {
                Advance();
                if (_eof || _indent <= column)
                    Fail();
                items.Add(BlockNode());
            }
            else if (IsItem(at))
            {
                Fail();
            }
            else if (IsEntry(at))
            {
                items.Add(Mapping(at - _start, at));
            }
            else
            {
                items.Add(Inline(at));
                Advance();
            }
            if (_eof || _indent < column)
                break;
            if (_indent > column)
                Fail();
            if (!IsItem(At))
                break;
        }
        _depth--;
        return new YamlSequenceNode(line, col, [.. items]);
    }

    /// <summary>A block mapping whose keys sit at <paramref name="column"/>; its first key starts at <paramref name="at"/> on the current line.</summary>
    private YamlMappingNode Mapping(int column, int at)
    {
        Enter();
        int line = _line, col = Column(at);
        var entries = EntryScratch();
        while (true)
        {
            int colon = EntryColon(at);
            if (colon < 0)
                Fail();
            var key = Scalar(at, Trimmed(at, colon), ScalarStyle.Plain);
            foreach (var entry in entries)
            {
                if (((YamlScalarNode)entry.Key).Value == key.Value)
                    Fail();
            }
            int value = colon + 1;
            while (value < _end && _text[value] == ' ')
                value++;
            YamlNode v;
            if (value == _end || _text[value] == '#')
            {
                Advance();
                if (_eof || _indent < column)
                    Fail();
                if (_indent == column)
                {
                    if (!IsItem(At))
                        Fail();
                    v = Sequence(column);
                }
                else
                    v = BlockNode();
            }
            else
            {
                v = Inline(value);
                Advance();
            }
            entries.Add(new(key, v));
            if (_eof || _indent < column)
                break;
            if (_indent > column || IsItem(At))
                Fail();
            at = At;
        }
        _depth--;
        return new YamlMappingNode(line, col, [.. entries]);
    }

    /// <summary>Whether a block mapping entry ("key: ...") starts here.</summary>
    private bool IsEntry(int at) => PlainStart(at, flow: false) && EntryColon(at) >= 0;

    /// <summary>The colon that ends a plain key starting here, or -1 when the line holds no key.</summary>
    private int EntryColon(int at)
    {
        // A key that starts with an indicator character is left to the full parser, which takes some and not others.
        if (!PlainStart(at, flow: false) || _text[at] is '-' or '?' or ':')
            return -1;
        int end = PlainEnd(at, flow: false);
        // A key runs to 1,024 characters at most.
        if (!(end < _end && _text[end] == ':' && end - at <= 1024))
            return -1;
        DeclineMarkedKey(at, end);
        return end;
    }

    /// <summary>
    /// The full parser does not take a key with an alias, anchor or tag mark after a space in it ("j *: h") for a
    /// key: it reads the key, colon and value as one text. Such a line is left to it.
    /// </summary>
    private void DeclineMarkedKey(int at, int end)
    {
        for (int i = at + 1; i < end; i++)
        {
            if (_text[i - 1] == ' ' && _text[i] is '*' or '&' or '!')
                Fail();
        }
    }

    /// <summary>A value that ends on this line (flow, quoted or plain), with nothing after it but a comment.</summary>
    private YamlNode Inline(int at)
    {
        int end;
        YamlNode node;
        switch (_text[at])
        {
            case '[':
            case '{':
                end = at;
                node = Flow(ref end);
                break;
            case '"':
            case '\'':
                end = at;
                node = Quoted(ref end);
                break;
            default:
                if (!PlainStart(at, flow: false))
                    Fail();
                end = PlainEnd(at, flow: false);
                if (end < _end && _text[end] == ':')
                    Fail();
                node = Scalar(at, Trimmed(at, end), ScalarStyle.Plain);
                break;
        }
        while (end < _end && _text[end] == ' ')
            end++;
        if (end < _end && !(_text[end] == '#' && _text[end - 1] == ' '))
            Fail();
        return node;
    }

    /// <summary>A flow list or mapping that closes on this line; <paramref name="at"/> moves past it.</summary>
    private YamlNode Flow(ref int at)
    {
        Enter();
        bool map = _text[at] == '{';
        char close = map ? '}' : ']';
        int line = _line, col = Column(at);
        at++;
        Spaces(ref at);
        YamlNode node;
        if (map)
        {
            var entries = EntryScratch();
            if (_text[at] != close)
            {
                while (true)
                {
                    if (!PlainStart(at, flow: true) || _text[at] is '-' or '?' or ':')
                        Fail();
                    int end = PlainEnd(at, flow: true);
                    if (end + 1 >= _end || _text[end] != ':' || _text[end + 1] != ' ')
                        Fail();
                    DeclineMarkedKey(at, end);
                    var key = Scalar(at, Trimmed(at, end), ScalarStyle.Plain);
                    foreach (var entry in entries)
                    {
                        if (((YamlScalarNode)entry.Key).Value == key.Value)
                            Fail();
                    }
                    at = end + 1;
                    Spaces(ref at);
                    if (_text[at] is ',' or '}')
                        Fail();
                    entries.Add(new(key, FlowValue(ref at)));
                    if (!Separator(ref at, close))
                        break;
                }
            }
            node = new YamlMappingNode(line, col, [.. entries]);
        }
        else
        {
            var items = ItemScratch();
            if (_text[at] != close)
            {
                while (true)
                {
                    items.Add(FlowValue(ref at));
                    if (!Separator(ref at, close))
                        break;
                }
            }
            node = new YamlSequenceNode(line, col, [.. items]);
        }
        at++;
        _depth--;
        return node;
    }

    /// <summary>After a flow entry: true past a comma with another entry to come, false at the closing bracket.</summary>
    private bool Separator(ref int at, char close)
    {
        Spaces(ref at);
        if (_text[at] == close)
            return false;
        if (_text[at] != ',')
            Fail();
        at++;
        Spaces(ref at);
        if (_text[at] is ']' or '}')
            Fail();
        return true;
    }

    /// <summary>Skips spaces; the flow must go on on this line.</summary>
    private void Spaces(ref int at)
    {
        while (at < _end && _text[at] == ' ')
            at++;
        if (at >= _end || _text[at] == '#')
            Fail();
    }

    private YamlNode FlowValue(ref int at)
    {
        switch (_text[at])
        {
            case '[':
            case '{':
                return Flow(ref at);
            case '"':
            case '\'':
                var quoted = Quoted(ref at);
                if (at < _end && _text[at] == ':')
                    Fail();
                return quoted;
            default:
                if (!PlainStart(at, flow: true))
                    Fail();
                int end = PlainEnd(at, flow: true);
                if (end < _end && _text[end] == ':')
                    Fail();
                var node = Scalar(at, Trimmed(at, end), ScalarStyle.Plain);
                at = end;
                return node;
        }
    }

    /// <summary>A quoted text that closes on this line; <paramref name="at"/> moves past the closing quote.</summary>
    private YamlScalarNode Quoted(ref int at)
    {
        char quote = _text[at];
        int start = at;
        int i = at + 1;
        System.Text.StringBuilder? built = null;
        int run = i;
        while (true)
        {
            if (i >= _end)
                Fail();
            char c = _text[i];
            if (quote == '\'' && c == '\'')
            {
                if (i + 1 < _end && _text[i + 1] == '\'')
                {
                    built ??= new System.Text.StringBuilder();
                    built.Append(_text, run, i + 1 - run);
                    i += 2;
                    run = i;
                    continue;
                }
                break;
            }
            if (quote == '"' && c == '"')
                break;
            if (quote == '"' && c == '\\')
            {
                built ??= new System.Text.StringBuilder();
                built.Append(_text, run, i - run);
                i = Escape(i + 1, built);
                run = i;
                continue;
            }
            i++;
        }
        string value;
        if (built is null)
            value = Share(_text.AsSpan(run, i - run));
        else
            value = built.Append(_text, run, i - run).ToString();
        at = i + 1;
        return new YamlScalarNode(_line, Column(start), value, quote == '"' ? ScalarStyle.DoubleQuoted : ScalarStyle.SingleQuoted);
    }

    /// <summary>The character an escape stands for (the common ones only); returns where the text goes on.</summary>
    private int Escape(int i, System.Text.StringBuilder built)
    {
        if (i >= _end)
            Fail();
        switch (_text[i])
        {
            case '"': built.Append('"'); return i + 1;
            case '\\': built.Append('\\'); return i + 1;
            case '/': built.Append('/'); return i + 1;
            case 'n': built.Append('\n'); return i + 1;
            case 't': built.Append('\t'); return i + 1;
            case 'r': built.Append('\r'); return i + 1;
            case '0': built.Append('\0'); return i + 1;
            case 'u':
                ushort code = 0;
                if (i + 5 > _end || !ushort.TryParse(_text.AsSpan(i + 1, 4), System.Globalization.NumberStyles.AllowHexSpecifier, null, out code)
                    || char.IsSurrogate((char)code))
                    Fail();
                built.Append((char)code);
                return i + 5;
            default:
                Fail();
                return i;
        }
    }

    /// <summary>Whether a plain text may start here: not with an indicator, "?" or ":", and "-" only before a character of its own.</summary>
    private bool PlainStart(int at, bool flow)
    {
        if (at >= _end)
            return false;
        switch (_text[at])
        {
            case ',' or '[' or ']' or '{' or '}' or '#' or '&' or '*' or '!' or '|' or '>' or '\'' or '"' or '%' or '@' or '`' or ' ':
                return false;
            case '?' or ':':
                // Taken by the full parser in ways of its own.
                return false;
            case '-':
                if (at + 1 >= _end)
                    return false;
                char next = _text[at + 1];
                return next != ' ' && !(flow && next is ',' or '[' or ']' or '{' or '}');
            default:
                return true;
        }
    }

    /// <summary>
    /// Where a plain text that starts here ends: at the line's end, before " #", at a ':' that a space, the line's
    /// end (or in a flow, a flow character) follows, and in a flow before any flow character. Trailing spaces are
    /// not yet taken off.
    /// </summary>
    private int PlainEnd(int at, bool flow)
    {
        int i = at + 1;
        for (; i < _end; i++)
        {
            char c = _text[i];
            if (c == ':')
            {
                if (i + 1 == _end || _text[i + 1] == ' ' || (flow && _text[i + 1] is ',' or '[' or ']' or '{' or '}'))
                    return i;
            }
            else if (c == '#')
            {
                if (_text[i - 1] == ' ')
                    return i;
            }
            else if (flow && c is ',' or '[' or ']' or '{' or '}')
            {
                return i;
            }
        }
        return i;
    }

    private int Trimmed(int at, int end)
    {
        while (end > at && _text[end - 1] == ' ')
            end--;
        return end;
    }

    // Columns count from 1, as the full parser's do.
    private int Column(int at) => at - _start + 1;

    private YamlScalarNode Scalar(int at, int end, ScalarStyle style) => new(_line, Column(at), Share(_text.AsSpan(at, end - at)), style);

    private string Share(ReadOnlySpan<char> text)
    {
        if (text.Length > SharedLength)
            return text.ToString();
        if (_sharedBySpan.TryGetValue(text, out var shared))
            return shared;
        var made = text.ToString();
        _shared.Add(made, made);
        return made;
    }
}
