/*
 * Starts the server on data folders it cannot use and checks the exit code and the single line it
 * writes to its error output. Each test first puts the obstacle in place: a file where a folder
 * belongs, or permission bits that forbid writing. The helper at the end runs the server program
 * and splits its error output into lines, so that Assert.Single proves there was just one.
 */
using System.Runtime.Versioning;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>A data folder or database file the server cannot write stops the start with one line and exit code 2.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public async Task AFileWhereTheFolderShouldBeIsNamedInOneLine()
    {
        using var folder = new TempFolder();
        var data = folder.Combine("data");
        File.WriteAllText(data, "not a folder");

        var (code, errors) = await RunAsync(data);

        Assert.Equal(2, code);
        var line = Assert.Single(errors);
        Assert.Contains(data, line);
        Assert.Contains("is a file, not a folder", line);
    }

    [Fact]
    public async Task AFileInTheWayFurtherUpIsNamedInOneLine()
    {
        using var folder = new TempFolder();
        // A file cannot have children, so creating "blocker/data" must fail although nothing
        // exists at that path itself.
        File.WriteAllText(folder.Combine("blocker"), "");

        var (code, errors) = await RunAsync(folder.Combine("blocker", "data"));

        Assert.Equal(2, code);
        Assert.Contains("cannot be created", Assert.Single(errors));
    }

    /// <summary>
    /// Root is not held back by permission bits and could write here anyway, so the test makes
    /// sense only for another user; the file mode calls do not work on Windows.
    /// </summary>
    [NotRootFact]
    [UnsupportedOSPlatform("windows")]
    public async Task AnUnwritableFolderIsNamedInOneLine()
    {
        using var folder = new TempFolder();
        var data = folder.Combine("data");
        Directory.CreateDirectory(data);
        // Read and execute let the server find and enter the folder, so the missing write
        // permission is what stops it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, errors) = await RunAsync(data);

            Assert.Equal(2, code);
            Assert.Contains($"The data folder {data} is not writable", Assert.Single(errors));
        }
        finally
        {
            // Write permission comes back even after a failed assertion, so that the temporary
            // folder can be cleaned up.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [NotRootFact]
    [UnsupportedOSPlatform("windows")]
    public async Task AReadOnlyDatabaseFileIsNamedInOneLine()
    {
        using var folder = new TempFolder();
        var data = folder.Combine("data");
        // A full start and stop leaves a real database file behind, released by its server. The
        // folder stays writable, so the file's own mode is the only obstacle.
        await (await RunningServerOn(data)).DisposeAsync();
        var file = Path.Combine(data, DatabaseFactory.SqliteFileName);
        File.SetUnixFileMode(file, UnixFileMode.UserRead);

        var (code, errors) = await RunAsync(data);

        Assert.Equal(2, code);
        Assert.Contains($"The database file {file} is read-only", Assert.Single(errors));
    }

    private static Task<RunningServer> RunningServerOn(string data) =>
        RunningServer.StartAsync(new Dictionary<string, string?> { ["Brimtoll:DataFolder"] = data });

    /// <summary>
    /// Expects the server to give up: if it started instead, this call would go on waiting for it
    /// to end. Port 0 lets the system choose a free port, so no clash over a port can be the reason
    /// for a failure.
    /// </summary>
    private static async Task<(int Code, string[] Errors)> RunAsync(string data)
    {
        var errors = new StringWriter();
        var code = await ServerProgram.RunAsync(["--Brimtoll:Urls=http://127.0.0.1:0", $"--Brimtoll:DataFolder={data}", "--Brimtoll:DecksFolder="], errors);
        // The line break after the last message would otherwise yield an empty entry and spoil the
        // count.
        return (code, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
