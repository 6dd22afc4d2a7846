using System.Text;

namespace Engine;

/// <summary>Reads an answer's body up to a cap and turns it into text.</summary>
internal static class ResponseBody
{
    /// <summary>The body's bytes, or null (with the reason) when it is longer than <paramref name="max"/> bytes.</summary>
    public static async Task<(byte[]? Bytes, int Length, string Problem)> ReadAsync(HttpContent content, int max, CancellationToken cancel)
    {
        long? declared = content.Headers.ContentLength;
        if (declared > max)
            return (null, 0, TooLong(declared.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), max));
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[declared is { } d ? (int)Math.Min(d + 1, max + 1L) : Math.Min(16 * 1024, max + 1)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > max)
                    return (null, 0, TooLong("more than " + max, max));
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, max + 1L));
            }
            int read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0)
                break;
            length += read;
        }
        return length > max ? (null, 0, TooLong("more than " + max, max)) : (buffer, length, "");
    }

    /// <summary>
    /// The text of a body: in the character set the content type names (UTF-8 when it names none or one this
    /// runtime does not know), or the one a byte-order mark announces, which is then dropped.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> body, string? charset)
    {
        if (body.Length == 0)
            return "";
        var encoding = Lookup(charset);
        int skip = 0;
        if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            (encoding, skip) = (Encoding.UTF8, 3);
        else if (body.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
            (encoding, skip) = (Encoding.Unicode, 2);
        else if (body.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            (encoding, skip) = (Encoding.BigEndianUnicode, 2);
        return encoding.GetString(body[skip..]);
    }

    private static Encoding Lookup(string? charset)
    {
        var name = charset?.Trim().Trim('"');
        if (string.IsNullOrEmpty(name))
            return Encoding.UTF8;
        try
        {
            return Encoding.GetEncoding(name);
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }

    private static string TooLong(string size, int max) => $"the answer is {size} bytes long; at most {max} are accepted";
}
