using Brimtoll.Server.Decks;
using Brimtoll.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Brimtoll.Server.Hosting;

/// <summary>
/// The command line: no arguments (or only settings) runs the server until it is
/// stopped; "import PATH" imports deck files into the configured database and exits.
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

    private static async Task<int> ImportAsync(string[] args)
    {
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            await Console.Error.WriteLineAsync("usage: Brimtoll.Server import PATH [--Setting=value ...]");
            return 2;
        }
        await using var app = ServerApp.Build(args[2..]);
        await app.Services.GetRequiredService<Database>().MigrateAsync();
        var report = await app.Services.GetRequiredService<DeckImporter>().ImportAsync(args[1]);
        foreach (var id in report.Imported)
            Console.WriteLine($"imported {id}");
        foreach (var id in report.Unchanged)
            Console.WriteLine($"unchanged {id}");
        foreach (var error in report.Errors)
            await Console.Error.WriteLineAsync($"refused {error}");
        return report.Ok ? 0 : 1;
    }
}
