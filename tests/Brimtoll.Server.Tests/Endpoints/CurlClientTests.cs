/*
 * Runs a bash script that plays a game with curl against the fixture's server, once per deck, and
 * judges it by exit code and output alone.
 */
using System.Diagnostics;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Endpoints;

/// <summary>A client that shares no code with the server: curl, from a shell script.</summary>
public sealed class CurlClientTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    [Theory]
    [InlineData(TestDecks.Trio)]
    [InlineData(TestDecks.Fifty)]
    public async Task CurlPlaysAWholeGame(string deck)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "shell", "curl-client.sh");
        var start = new ProcessStartInfo("bash", [script, fixture.Server.Endpoint, deck])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both streams are read before the wait begins: a child blocks once a redirected pipe that
        // nobody reads is full, and the wait would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}{await output}");
        Assert.Contains("played", await output);
    }
}
