using System.Net.Sockets;
using System.Text;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// Sends a request byte for byte over a socket: HttpClient would tidy up what these
/// tests need to send as it is (dot segments in paths, broken bodies, chunked bodies).
/// </summary>
public static class RawHttp
{
    public sealed record Response(int Status, string Headers, string Body);

    public static async Task<Response> SendAsync(string baseUrl, string requestHead, byte[]? body = null)
    {
        var uri = new Uri(baseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using var stream = tcp.GetStream();
        var head = requestHead.Replace("\n", "\r\n") + $"Host: {uri.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        if (body is not null)
            await stream.WriteAsync(body);
        await stream.FlushAsync();

        using var read = new MemoryStream();
        try
        {
            await stream.CopyToAsync(read);
        }
        catch (IOException)
        {
            // The server may reset the connection after answering a body it did not read.
        }
        var text = Encoding.UTF8.GetString(read.ToArray());
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var headers = split < 0 ? text : text[..split];
        var responseBody = split < 0 ? "" : text[(split + 4)..];
        var status = int.Parse(headers.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        if (headers.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase))
            responseBody = Unchunk(responseBody);
        return new Response(status, headers, responseBody);
    }

    private static string Unchunk(string body)
    {
        var result = new StringBuilder();
        var at = 0;
        while (at < body.Length)
        {
            var end = body.IndexOf("\r\n", at, StringComparison.Ordinal);
            var size = Convert.ToInt32(body[at..end], 16);
            if (size == 0)
                break;
            result.Append(body, end + 2, size);
            at = end + 2 + size + 2;
        }
        return result.ToString();
    }
}
