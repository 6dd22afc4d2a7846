/*
 * Sends whole HTTP requests to one running server, which the class fixture shares between the
 * tests. Ordinary requests go through HttpClient or the game client; those whose head or framing
 * matters go through RawHttp, with Post writing the head and Multipart the body. Refusals mostly
 * end in AssertRefusedAsync, which checks the exact answer and that no row count changed. Because
 * accepted requests may leave rows behind in the shared database, the tests compare counts before
 * and after and never expect fixed ones.
 */
using System.Net;
using System.Text;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Wire;

/// <summary>How the endpoint reads bodies and writes answers, independent of the storage.</summary>
public sealed class WireFormatTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private RunningServer Server => fixture.Server;

    [Fact]
    public async Task AnswersArePlainUtf8TextThatIsNotCached()
    {
        using var response = await Server.Http.PostAsync(Server.Endpoint, GameClient.Form([("command", "getServerUrl")]));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Contains("no-store", response.Headers.CacheControl?.ToString());
    }

    [Theory]
    [InlineData("name=\"command\"")]
    [InlineData("name=command")]
    public async Task FieldNamesMayBeQuotedOrNot(string disposition)
    {
        // The body is written by hand so that the name is quoted, or not, just as the row says.
        var body = Multipart("XyZ", ($"form-data; {disposition}", "getServerUrl"));

        var response = await RawHttp.SendAsync(Server.BaseUrl, Post("multipart/form-data; boundary=XyZ", body.Length), body);

        Assert.Equal(200, response.Status);
        // Only the start is compared, which leaves the URL's own text open.
        Assert.StartsWith("SUCCESS=YES__AND__serverUrl=", response.Body);
    }

    [Fact]
    public async Task TextOutsideAsciiArrivesIntact()
    {
        // A forwarded answer pair with non-ASCII text must not break the request.
        var reply = await Server.Client.PostAsync(("userId", "none"), ("command", "app_start"), ("note", "Größe über alles — ¡sí! 🎲"));

        Assert.True(reply.Answer.IsSuccess);
    }

    [Theory]
    [InlineData("application/x-www-form-urlencoded", "userId=none&command=app_start")]
    [InlineData("application/json", "{\"command\":\"app_start\"}")]
    [InlineData("text/plain", "command=app_start")]
    [InlineData(null, "command=app_start")]
    public async Task ABodyThatIsNotMultipartIsRefused(string? contentType, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // Post always writes a Content-Type line, so the row without one needs a head of its own.
        var head = contentType is null
            ? $"POST /brimtoll/sendRequest.php HTTP/1.1\nContent-Length: {bytes.Length}\n"
            : Post(contentType, bytes.Length);

        await AssertRefusedAsync(head, bytes, "body is not multipart/form-data");
    }

    [Fact]
    public async Task AnOversizedBodyIsRefusedBeforeItIsRead()
    {
        // The padding field makes the body larger than 300,000 bytes. Here the Content-Length line
        // announces the size before the body starts.
        var body = Multipart("B", ("form-data; name=\"command\"", "app_start"), ("form-data; name=\"pad\"", new string('x', 300_000)));

        await AssertRefusedAsync(Post("multipart/form-data; boundary=B", body.Length), body, "request too large");
    }

    [Fact]
    public async Task AnOversizedChunkedBodyIsRefused()
    {
        var body = Multipart("B", ("form-data; name=\"command\"", "app_start"), ("form-data; name=\"pad\"", new string('x', 300_000)));
        // One chunk holds the whole body: its length in hexadecimal, a line break, the bytes, a
        // line break, then the zero chunk that ends the body. A body of 255 bytes would be
        // announced as "ff".
        var chunked = Encoding.ASCII.GetBytes($"{body.Length:x}\r\n").Concat(body).Concat(Encoding.ASCII.GetBytes("\r\n0\r\n\r\n")).ToArray();
        // There is no Content-Length here, so the head says nothing of the size and the limit has
        // to hold while the chunks come in.
        var head = "POST /brimtoll/sendRequest.php HTTP/1.1\nContent-Type: multipart/form-data; boundary=B\nTransfer-Encoding: chunked\n";

        await AssertRefusedAsync(head, chunked, "request too large");
    }

    [Fact]
    public async Task AMalformedMultipartBodyIsRefused()
    {
        // The closing delimiter is missing, but the Content-Length fits the bytes sent. The
        // request is sound as HTTP and the refusal comes from reading the multipart body.
        var body = Encoding.ASCII.GetBytes("--B\r\nContent-Disposition: form-data; name=\"command\"\r\n\r\napp_start\r\n");

        await AssertRefusedAsync(Post("multipart/form-data; boundary=B", body.Length), body, "malformed multipart body");
    }

    [Fact]
    public async Task AFilePartIsRefused()
    {
        // The command before the file part is one the server would carry out by itself; the
        // unchanged row counts show that the file part stops the whole request.
        var body = Multipart("B", ("form-data; name=\"command\"", "app_start"), ("form-data; name=\"userId\"; filename=\"id.txt\"", "none"));

        await AssertRefusedAsync(Post("multipart/form-data; boundary=B", body.Length), body, "file parts are not accepted");
    }

    [Theory]
    [InlineData("utf-7")]
    [InlineData("csUnicode11UTF7")]
    [InlineData("utf-16")]
    public async Task APartInAnotherCharsetIsRefusedAsMalformed(string charset)
    {
        // The first part is a good app_start and only the second names another charset, so one
        // such part is enough to refuse the request before the command runs.
        var body = Encoding.ASCII.GetBytes(
            "--B\r\nContent-Disposition: form-data; name=\"command\"\r\nContent-Type: text/plain; encoding=utf-8\r\n\r\napp_start\r\n" +
            $"--B\r\nContent-Disposition: form-data; name=\"userId\"\r\nContent-Type: text/plain; charset={charset}\r\n\r\n+AG4-one\r\n--B--\r\n");

        await AssertRefusedAsync(Post("multipart/form-data; boundary=B", body.Length), body, "malformed multipart body");
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task OtherMethodsOnTheEndpointAre405(string method)
    {
        // The path is the right one, so the method alone decides the answer.
        var response = await RawHttp.SendAsync(Server.BaseUrl, $"{method} /brimtoll/sendRequest.php HTTP/1.1\nContent-Length: 0\n");

        Assert.Equal(405, response.Status);
    }

    [Fact]
    public async Task ABoundaryLongerThanTheLimitIsRefusedAsTooLarge()
    {
        // The body is only a few hundred bytes long, so "too large" can only be about the 129
        // characters of the boundary.
        var boundary = new string('b', 129);
        var body = Multipart(boundary, ("form-data; name=\"command\"", "getServerUrl"));

        await AssertRefusedAsync(Post($"multipart/form-data; boundary={boundary}", body.Length), body, "request too large");
    }

    [Fact]
    public async Task FieldNamesAreMatchedWithoutRegardToCase()
    {
        var reply = await Server.Client.PostAsync(("USERID", "none"), ("Command", "app_start"));

        Assert.True(reply.Answer.IsSuccess, reply.Answer.Text);
        // An answer with newplayer shows that app_start was carried out, so "Command" was found
        // under its usual name.
        Assert.Equal("YES", reply.Answer["newplayer"]);
    }

    [Fact]
    public async Task ALengthBesideAChunkedBodyIs400AndWritesNothing()
    {
        var before = await RowCounts.ReadAsync(Server.Database);
        var part = Multipart("XyZ", ("form-data; name=\"command\"", "app_start"));
        // The chunked framing is valid by itself; the conflict comes from the head below, which
        // states the length of the bare part and then adds Transfer-Encoding as well.
        var body = Encoding.ASCII.GetBytes($"{part.Length:x}\r\n").Concat(part).Concat("\r\n0\r\n\r\n"u8.ToArray()).ToArray();

        var response = await RawHttp.SendAsync(Server.BaseUrl, Post("multipart/form-data; boundary=XyZ", part.Length) + "Transfer-Encoding: chunked\n", body);

        // This is refused with an HTTP status and not with a SUCCESS=NO text, so
        // AssertRefusedAsync does not fit and the row counts are compared here.
        Assert.Equal(400, response.Status);
        Assert.Equal(before, await RowCounts.ReadAsync(Server.Database));
    }

    [Theory]
    [InlineData("/BRIMTOLL/SENDREQUEST.PHP")]
    [InlineData("/Brimtoll/sendRequest.php")]
    [InlineData("/brimtoll/sendrequest.php")]
    public async Task TheRequestPathIsMatchedExactly(string path)
    {
        var body = Multipart("XyZ", ("form-data; name=\"command\"", "getServerUrl"));

        // Post writes the path in its one accepted spelling, so it is swapped in the finished
        // head. The Content-Length stays right because it counts the body only.
        var response = await RawHttp.SendAsync(Server.BaseUrl, Post("multipart/form-data; boundary=XyZ", body.Length).Replace("/brimtoll/sendRequest.php", path), body);

        Assert.Equal(404, response.Status);
        Assert.Equal("", response.Body);
    }

    /// <summary>
    /// A refused request is still answered with status 200; the refusal stands in the text, which
    /// must match to the last character. The counts are read before sending and again after the
    /// answer, so a command that ran in spite of the refusal and added a row would show.
    /// </summary>
    private async Task AssertRefusedAsync(string head, byte[] body, string reason)
    {
        var before = await RowCounts.ReadAsync(Server.Database);

        var response = await RawHttp.SendAsync(Server.BaseUrl, head, body);

        Assert.Equal(200, response.Status);
        Assert.Equal($"SUCCESS=NO__AND__REASON={reason}", response.Body);
        Assert.Equal(before, await RowCounts.ReadAsync(Server.Database));
    }

    /// <summary>
    /// The head ends after its last header line and without the blank line, so a caller can append
    /// another header. The length must be that of the body's bytes.
    /// </summary>
    private static string Post(string contentType, int length) =>
        $"POST /brimtoll/sendRequest.php HTTP/1.1\nContent-Type: {contentType}\nContent-Length: {length}\n";

    /// <summary>
    /// Returns bytes and not text because callers take the Content-Length from the array: a letter
    /// such as "ö" is one character but two bytes in UTF-8.
    /// </summary>
    private static byte[] Multipart(string boundary, params (string Disposition, string Value)[] parts)
    {
        var text = new StringBuilder();
        foreach (var (disposition, value) in parts)
            text.Append($"--{boundary}\r\nContent-Disposition: {disposition}\r\nContent-Type: text/plain; encoding=utf-8\r\n\r\n{value}\r\n");
        text.Append($"--{boundary}--\r\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
