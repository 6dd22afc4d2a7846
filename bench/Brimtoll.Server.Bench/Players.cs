/*
 * Drives the server through its form commands to prepare players for a run. CreateAsync sends
 * app_start to obtain an id and, when a deck is given, getDeck to start a game for that id.
 * PostAsync encodes the fields as a multipart form, and Value picks one field out of the answer.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Brimtoll.Server.Bench;

/// <summary>Creates players and their games through the server's own commands before a run.</summary>
public sealed class Players(string endpoint)
{
    private readonly HttpClient _http = new();

    public async Task<List<string>> CreateAsync(int count, string? deckId, int parallel = 64)
    {
        // Each parallel call writes only its own slot, so the array needs no lock. One failed call
        // makes the whole preparation throw.
        var players = new string[count];
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, _) =>
        {
            var id = Value(await PostAsync(("userId", "none"), ("command", "app_start")), "userId")
                ?? throw new InvalidOperationException("app_start gave no userId");
            if (deckId is not null && Value(await PostAsync(("userId", id), ("command", "getDeck"), ("deckId", deckId)), "SUCCESS") != "YES")
                throw new InvalidOperationException("getDeck failed while preparing players");
            players[i] = id;
        });
        return [.. players];
    }

    public async Task<string> PostAsync(params (string Name, string Value)[] fields)
    {
        using var form = new MultipartFormDataContent();
        foreach (var (name, value) in fields)
        {
            var part = new ByteArrayContent(Encoding.UTF8.GetBytes(value));
            part.Headers.ContentType = MediaTypeHeaderValue.Parse("text/plain; encoding=utf-8");
            form.Add(part, name);
        }
        using var response = await _http.PostAsync(endpoint, form);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Splits on __AND__ and then on the equals sign: "userId=7__AND__SUCCESS=YES" gives "YES" for
    /// SUCCESS. An absent key gives null.
    /// </summary>
    public static string? Value(string answer, string key) =>
        answer.Split("__AND__").Select(p => p.Split('=')).FirstOrDefault(p => p.Length > 1 && p[0] == key)?[1];
}
