/*
 * Checks the setting from two sides: a running server is asked which synchronous mode its writer
 * has, and SettingsCheck is called directly, with no server, for values it must report.
 */
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>The SQLite writer commits in the synchronous mode the settings name; an unknown one stops the start.</summary>
public sealed class SqliteSynchronousTests
{
    [Theory]
    [InlineData(null, 1L)]
    [InlineData("FULL", 2L)]
    [InlineData("full", 2L)]
    [InlineData("NORMAL", 1L)]
    public async Task TheWriterRunsInTheModeOfTheSetting(string? mode, long pragma)
    {
        await using var server = await RunningServer.StartAsync(mode is null ? null : new Dictionary<string, string?> { ["Brimtoll:SqliteSynchronous"] = mode });

        var written = await server.Database.WriteAsync(session => session.Command("PRAGMA synchronous").ScalarInt64Async());

        Assert.Equal(pragma, written);
    }

    [Theory]
    [InlineData("OFF")]
    [InlineData("EXTRA; DROP TABLE games")]
    public void AnotherModeStopsTheStartNamingTheSetting(string mode)
    {
        var problem = Assert.Single(SettingsCheck.Problems(new ServerSettings { SqliteSynchronous = mode }));

        Assert.Contains("Brimtoll:SqliteSynchronous", problem);
    }
}
