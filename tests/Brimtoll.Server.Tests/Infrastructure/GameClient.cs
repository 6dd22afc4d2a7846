/*
 * Sends form posts to one endpoint and wraps each answer for the server tests. The helpers for
 * single commands go through PostAsync, which builds the form and hands it to SendAsync; a test
 * that needs an unusual body can call SendAsync directly. The player id returned by NewPlayerAsync
 * is what the deck and swipe helpers expect.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Brimtoll.Server.Tests.Infrastructure;

public sealed record Reply(HttpStatusCode Status, string? ContentType, WireAnswer Answer);

/// <summary>
/// Posts requests the way the game client does: multipart/form-data, one part per field,
/// each part "text/plain; encoding=utf-8" with the value's UTF-8 bytes.
/// </summary>
public sealed class GameClient(HttpClient http, string endpoint)
{
    public string Endpoint => endpoint;

    public Task<Reply> PostAsync(params (string Name, string Value)[] fields) => SendAsync(Form(fields));

    public static MultipartFormDataContent Form(IEnumerable<(string Name, string Value)> fields)
    {
        var form = new MultipartFormDataContent();
        // Fields keep their order, and a repeated name becomes a second part instead of replacing
        // the first.
        foreach (var (name, value) in fields)
        {
            var part = new ByteArrayContent(Encoding.UTF8.GetBytes(value));
            part.Headers.ContentType = MediaTypeHeaderValue.Parse("text/plain; encoding=utf-8");
            form.Add(part, name);
        }
        return form;
    }

    public async Task<Reply> SendAsync(HttpContent content)
    {
        // An error status does not throw here, so tests can examine refusals through Reply.Status.
        // The body is read to its end before the response is disposed.
        using var response = await http.PostAsync(endpoint, content);
        var text = await response.Content.ReadAsStringAsync();
        return new Reply(response.StatusCode, response.Content.Headers.ContentType?.ToString(), new WireAnswer(text));
    }

    /// <summary>"app_start" as a first launch: the answer's userId becomes the player.</summary>
    public async Task<string> NewPlayerAsync()
    {
        var reply = await PostAsync(("userId", "none"), ("command", "app_start"));
        Assert.True(reply.Answer.IsSuccess, reply.Answer.Text);
        return reply.Answer["userId"];
    }

    public async Task<WireAnswer> GetDeckAsync(string player, string deckId)
    {
        var reply = await PostAsync(("userId", player), ("command", "getDeck"), ("deckId", deckId));
        Assert.True(reply.Answer.IsSuccess, reply.Answer.Text);
        return reply.Answer;
    }

    /// <summary>
    /// Unlike the helpers above, this does not assert success, so a test can expect a refused
    /// swipe. The direction goes out in two fields, and extra parts follow the standard ones.
    /// </summary>
    public async Task<WireAnswer> SwipeAsync(string player, string direction, params (string Name, string Value)[] extra)
    {
        var reply = await PostAsync([("userId", player), ("command", "swipe"), ("direction", direction), ("cardDirection", direction), .. extra]);
        return reply.Answer;
    }
}
