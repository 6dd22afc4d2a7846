using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Writes a <see cref="WebForm"/> as a multipart/form-data body (RFC 7578): one part per field in form order, each
/// with <c>Content-Disposition: form-data; name="..."</c>, the content type <c>text/plain; encoding=utf-8</c> and
/// the value's UTF-8 bytes. The headers are written here rather than by <see cref="MultipartFormDataContent"/>,
/// which would write <c>charset=utf-8</c> and leave simple names unquoted.
/// </summary>
internal static class MultipartFormEncoding
{
    public const string PartContentType = "text/plain; encoding=utf-8";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The body as bytes (so a redirect can send it again) with its content type.</summary>
    public static ByteArrayContent Content(WebForm form)
    {
        string boundary = NewBoundary(form);
        var body = new ByteArrayContent(Encode(form, boundary));
        var type = new MediaTypeHeaderValue("multipart/form-data");
        type.Parameters.Add(new NameValueHeaderValue("boundary", boundary));
        body.Headers.ContentType = type;
        return body;
    }

    public static byte[] Encode(WebForm form, string boundary)
    {
        var text = new StringBuilder(256);
        foreach (var field in form)
        {
            text.Append("--").Append(boundary).Append("\r\n")
                .Append("Content-Disposition: form-data; name=\"").Append(EscapeName(field.Name)).Append("\"\r\n")
                .Append("Content-Type: ").Append(PartContentType).Append("\r\n\r\n")
                .Append(field.Value).Append("\r\n");
        }
        text.Append("--").Append(boundary).Append("--\r\n");
        return Utf8.GetBytes(text.ToString());
    }

    // A name is a header parameter: quotes and line breaks in it would end the header, so they travel
    // percent-encoded, as browsers send them.
    private static string EscapeName(string name) =>
        name.AsSpan().IndexOfAny('"', '\r', '\n') < 0 ? name : name.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");

    private static string NewBoundary(WebForm form)
    {
        Span<byte> random = stackalloc byte[12];
        while (true)
        {
            RandomNumberGenerator.Fill(random);
            string boundary = "BrimtollFormBoundary" + Convert.ToHexString(random);
            bool clash = false;
            foreach (var field in form)
                clash |= field.Name.Contains(boundary, StringComparison.Ordinal) || field.Value.Contains(boundary, StringComparison.Ordinal);
            if (!clash)
                return boundary;
        }
    }
}
