/*
 * Checks who may serve a SQLite file: a second server is turned away while the first runs, and a
 * new one may start after the first has stopped.
 */
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>One serving process owns a SQLite file: a second is refused at start, and the file is free again once the first stops.</summary>
public sealed class SecondProcessTests
{
    [Fact]
    public async Task ASecondServerOnTheSameFileIsRefusedInOneLine()
    {
        // Declared outside the block because the message is checked after the first server has
        // been disposed.
        var data = "";
        int code;
        var errors = new StringWriter();
        await using (var first = await RunningServer.StartAsync())
        {
            data = Path.GetDirectoryName(first.WalFile)!;

            code = await ServerProgram.RunAsync(["--Brimtoll:Urls=http://127.0.0.1:0", $"--Brimtoll:DataFolder={data}", "--Brimtoll:DecksFolder="], errors);

            // Being refused must not disturb the owner, so the first server has to answer after
            // the second has given up.
            Assert.True((await first.Client.PostAsync(("command", "getServerUrl"))).Answer.IsSuccess);
        }

        Assert.Equal(2, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("is in use by another server process; use PostgreSQL for several processes", line);
        Assert.Contains(data, line);
    }

    [Fact]
    public async Task TheFileIsFreeOnceTheFirstServerStops()
    {
        using var folder = new TempFolder();
        var settings = new Dictionary<string, string?> { ["Brimtoll:DataFolder"] = folder.Combine("data") };
        // Awaits the whole shutdown; starting the second server any earlier would meet the refusal
        // tested above.
        await (await RunningServer.StartAsync(settings)).DisposeAsync();

        await using var second = await RunningServer.StartAsync(settings);

        Assert.True((await second.Client.PostAsync(("command", "getServerUrl"))).Answer.IsSuccess);
    }
}
