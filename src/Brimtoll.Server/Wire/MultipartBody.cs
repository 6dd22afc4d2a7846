using System.Text;

namespace Brimtoll.Server.Wire;

/// <summary>
/// Splits a multipart/form-data body, already held whole in memory, into its text
/// fields in one synchronous pass. The body is small and bounded by the size limit, so
/// nothing is streamed, and a request costs only the strings of its names and values.
/// </summary>
internal static class MultipartBody
{
    public const int MaxBoundaryLength = 128;
    public const int MaxHeaderLines = 8;
    public const int MaxHeaderBytes = 4096;
    public const int MaxFields = 2048;

    public enum Outcome
    {
        Read,
        Malformed,
        TooLarge,
        HasFilePart,
    }

    private static ReadOnlySpan<byte> Crlf => "\r\n"u8;

    /// <summary>Adds every text field in body order; file parts are skipped and reported.</summary>
    public static Outcome Read(ReadOnlySpan<byte> body, string boundary, List<KeyValuePair<string, string>> fields)
    {
        // Every part but the first starts with CRLF "--" boundary; the first may follow a preamble.
        Span<byte> delimiter = stackalloc byte[4 + Encoding.UTF8.GetMaxByteCount(MaxBoundaryLength)];
        delimiter = delimiter[..(4 + Encoding.UTF8.GetBytes(boundary, delimiter[4..]))];
        "\r\n--"u8.CopyTo(delimiter);

        var first = body.IndexOf(delimiter[2..]);
        if (first < 0)
            return Outcome.Malformed;
        var rest = body[(first + delimiter.Length - 2)..];
        var hasFilePart = false;
        while (true)
        {
            // The boundary line ends in "--" after the last part, else in optional blanks.
            var lineEnd = rest.IndexOf(Crlf);
            var line = (lineEnd < 0 ? rest : rest[..lineEnd]).Trim(" \t"u8);
            if (line.SequenceEqual("--"u8))
                return hasFilePart ? Outcome.HasFilePart : Outcome.Read;
            if (lineEnd < 0)
                return Outcome.Malformed;
            rest = rest[(lineEnd + 2)..];

            var headers = ReadHeaders(ref rest, out var disposition, out var contentType);
            if (headers != Outcome.Read)
                return headers;
            var end = rest.IndexOf(delimiter);
            if (end < 0)
                return Outcome.Malformed;
            var content = rest[..end];
            rest = rest[(end + delimiter.Length)..];

            switch (Classify(disposition, out var name))
            {
                case Part.Unreadable:
                    return Outcome.Malformed;
                case Part.File:
                    hasFilePart = true;
                    break;
                case Part.Field:
                    if (!TryDecode(content, contentType, out var text))
                        return Outcome.Malformed;
                    fields.Add(new(name, text));
                    if (fields.Count > MaxFields)
                        return Outcome.TooLarge;
                    break;
            }
        }
    }

    /// <summary>
    /// Read here means the blank line was reached, leaving rest at the first content byte.
    /// </summary>
    private static Outcome ReadHeaders(ref ReadOnlySpan<byte> rest, out string? disposition, out string? contentType)
    {
        disposition = contentType = null;
        var lines = 0;
        var bytes = 0;
        while (true)
        {
            var lineEnd = rest.IndexOf(Crlf);
            if (lineEnd < 0)
                return Outcome.Malformed;
            var line = rest[..lineEnd];
            rest = rest[(lineEnd + 2)..];
            if (line.IsEmpty)
                return Outcome.Read;
            // The blank line is not counted and line breaks are left out of the byte total, so
            // eight lines totalling exactly 4096 bytes still pass.
            if (++lines > MaxHeaderLines || (bytes += line.Length) > MaxHeaderBytes)
                return Outcome.TooLarge;
            var colon = line.IndexOf((byte)':');
            if (colon <= 0)
                return Outcome.Malformed;
            var name = line[..colon];
            if (Ascii.EqualsIgnoreCase(name, "Content-Disposition"u8))
            {
                if (disposition is not null)
                    return Outcome.Malformed;
                disposition = Encoding.UTF8.GetString(line[(colon + 1)..]).Trim();
            }
            else if (Ascii.EqualsIgnoreCase(name, "Content-Type"u8))
            {
                // A repeated Content-Type replaces the earlier one, whereas a second
                // Content-Disposition is refused.
                contentType = Encoding.UTF8.GetString(line[(colon + 1)..]).Trim();
            }
        }
    }

    private enum Part
    {
        Unreadable,
        Ignored,
        File,
        Field,
    }

    /// <summary>
    /// A part without a name parameter still classifies, with name left empty.
    /// </summary>
    private static Part Classify(string? disposition, out string name)
    {
        name = "";
        if (disposition is null)
            return Part.Unreadable;
        var parameters = new HeaderParameters(disposition);
        if (parameters.Type.IsEmpty)
            return Part.Unreadable;
        var isFile = false;
        while (parameters.MoveNext(out var key, out var value))
        {
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
                name = value.ToString();
            else if ((key.Equals("filename", StringComparison.OrdinalIgnoreCase) || key.Equals("filename*", StringComparison.OrdinalIgnoreCase)) && !value.IsEmpty)
                isFile = true;
        }
        // MoveNext returns false both at the end and on a broken quoted value; without this check
        // a cut-off header would pass as complete.
        if (parameters.Malformed)
            return Part.Unreadable;
        // Read has no case for Ignored, so such a part is dropped without affecting the outcome.
        if (!parameters.Type.SequenceEqual("form-data"))
            return Part.Ignored;
        return isFile ? Part.File : Part.Field;
    }

    /// <summary>
    /// A part's text is UTF-8, as the client sends it. A charset naming UTF-8 or its ASCII
    /// subset is accepted and any other refused (false): the wire carries nothing else, and
    /// looking other names up reaches decoders that the runtime refuses by throwing (UTF-7).
    /// A leading byte order mark is dropped.
    /// </summary>
    private static bool TryDecode(ReadOnlySpan<byte> content, string? contentType, out string text)
    {
        text = "";
        if (contentType is not null && HeaderParameters.TryGet(contentType, "charset", out var charset) && !IsUtf8(charset))
            return false;
        if (content.StartsWith(Encoding.UTF8.Preamble))
            content = content[Encoding.UTF8.Preamble.Length..];
        text = Encoding.UTF8.GetString(content);
        return true;
    }

    private static bool IsUtf8(ReadOnlySpan<char> charset) =>
        charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase) || charset.Equals("utf8", StringComparison.OrdinalIgnoreCase)
        || charset.Equals("us-ascii", StringComparison.OrdinalIgnoreCase) || charset.Equals("ascii", StringComparison.OrdinalIgnoreCase);
}
