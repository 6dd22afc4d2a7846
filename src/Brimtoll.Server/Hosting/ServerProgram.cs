using Brimtoll.Server.Decks;
using Brimtoll.Server.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Hosting;

/// <summary>
/// The command line: no arguments (or only settings) runs the server until it is
/// stopped; "import PATH" imports deck files into the configured database and exits; "backup PATH" copies the SQLite
/// database to a new file, consistently, while a server may go on serving it.
/// </summary>
public static class ServerProgram
{
    /// <param name="errors">Where refusals to start go; the standard error stream unless given.</param>
    public static async Task<int> RunAsync(string[] args, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        try
        {
            if (args.Length > 0 && args[0] == "import")
                return await ImportAsync(args);
            if (args.Length > 0 && args[0] == "backup")
                return await BackupAsync(args, errors);

            await using var app = ServerApp.Build(args);
            await ServerApp.StartAsync(app);
            await app.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is SettingsException or StartRefusedException)
        {
            await errors.WriteLineAsync(e.Message);
            return 2;
        }
    }

    /// <summary>"backup PATH": a consistent copy of the SQLite database, taken while a server may be serving it.</summary>
    private static async Task<int> BackupAsync(string[] args, TextWriter errors)
    {
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            await errors.WriteLineAsync("usage: Brimtoll.Server backup PATH [--Setting=value ...]");
            return 2;
        }
        await using var app = ServerApp.Build(args[2..]);
        if (!string.IsNullOrWhiteSpace(app.Configuration.GetConnectionString("Postgres")))
        {
            await errors.WriteLineAsync("backup copies the SQLite database; for PostgreSQL use its own tools (pg_dump)");
            return 2;
        }
        var settings = app.Services.GetRequiredService<IOptions<ServerSettings>>().Value;
        var database = DatabaseFactory.SqlitePath(settings);
        if (SqliteBackup.Copy(database, args[1]) is { } problem)
        {
            await errors.WriteLineAsync(problem);
            return 1;
        }
        Console.WriteLine($"backed up {database} to {Path.GetFullPath(args[1])}");
        return 0;
    }

    private static async Task<int> ImportAsync(string[] args)
    {
        // An option in second place, as in "import --Setting=value", means the path was left out.
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            await Console.Error.WriteLineAsync("usage: Brimtoll.Server import PATH [--Setting=value ...]");
            return 2;
        }
        // Drops "import" and the path, leaving only settings for the configuration.
        await using var app = ServerApp.Build(args[2..]);
        // Needed here because StartAsync, which otherwise migrates, is not called.
        await app.Services.GetRequiredService<Database>().MigrateAsync();
        var report = await app.Services.GetRequiredService<DeckImporter>().ImportAsync(args[1]);
        foreach (var id in report.Imported)
            Console.WriteLine($"imported {id}");
        foreach (var id in report.Unchanged)
            Console.WriteLine($"unchanged {id}");
        foreach (var error in report.Errors)
            await Console.Error.WriteLineAsync($"refused {error}");
        // 0 when the report is Ok, otherwise 1; 2 is kept for wrong usage.
        return report.Ok ? 0 : 1;
    }
}
