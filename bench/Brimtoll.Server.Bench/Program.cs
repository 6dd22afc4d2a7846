using System.Globalization;
using Brimtoll.Server.Bench;

// Measures a bare endpoint, getDeck and swipe against one server process on SQLite, and with
// --postgres the same against a private PostgreSQL cluster. Every request goes to 127.0.0.1.
// Figures are printed with '.' decimals whatever the machine's locale.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var options = BenchOptions.Parse(args);
var work = Path.Combine(Path.GetTempPath(), "brimtoll-bench-" + Guid.NewGuid().ToString("N")[..8]);
var decks = Path.Combine(work, "decks");
BenchDeck.Write(decks, options.ImagesFrom);
var run = new BenchRun(options, work, decks, Path.Combine(AppContext.BaseDirectory, "lua"));

try
{
    var results = new List<BackendResults>();
    if (!options.SkipSqlite)
        results.Add(await run.RunAsync("sqlite", new Dictionary<string, string>(), null));
    if (options.PostgresConnection is { } external)
    {
        // A cluster of the caller's, for looking inside it while the benchmark runs; its CPU is not measured.
        results.Add(await run.RunAsync("postgres", new Dictionary<string, string> { ["ConnectionStrings__Postgres"] = external }, null));
    }
    else if (options.Postgres)
    {
        // At PostgreSQL's default, commits wait for the disk; with --postgres-off also at synchronous_commit=off beside it, and
        // each --postgres-also "connection options|cluster settings|server settings" (PostgresWriteLanes=0,...) is a variant at
        // the default beside it, on a cluster of its own.
        var passes = new List<(string Label, string SynchronousCommit, string Client, string Server, string Settings)> { (Report.Postgres, "on", "", "", "") };
        if (options.PostgresOff)
            passes.Add((Report.PostgresOff, "off", "", "", ""));
        foreach (var also in options.PostgresAlso)
        {
            var parts = also.Split('|').Concat(["", ""]).ToArray();
            passes.Add(($"{Report.Postgres} [{string.Join("; ", parts[..3].Where(o => o.Length > 0))}]", "on", parts[0], parts[1], parts[2]));
        }
        for (var i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            await using var postgres = await PostgresServer.StartAsync(Path.Combine(work, "pg-" + i), pass.SynchronousCommit,
                string.Join(',', new[] { options.PostgresServerOptions, pass.Server }.Where(o => o.Length > 0)));
            var settings = pass.Settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(s => s.Split('=', 2)).ToDictionary(s => "Brimtoll__" + s[0], s => s[1]);
            settings["ConnectionStrings__Postgres"] = string.Join(';', new[] { postgres.ConnectionString, options.PostgresOptions, pass.Client }.Where(o => o.Length > 0));
            results.Add(await run.RunAsync(pass.Label, settings, postgres.Pid));
        }
    }
    return Report.Print(options, results) ? 0 : 1;
}
finally
{
    try
    {
        Directory.Delete(work, recursive: true);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
    }
}
