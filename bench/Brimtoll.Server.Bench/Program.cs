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
        // At PostgreSQL's default, commits wait for the disk; with --postgres-off also at synchronous_commit=off beside it.
        foreach (var synchronousCommit in options.PostgresOff ? ["on", "off"] : new[] { "on" })
        {
            await using var postgres = await PostgresServer.StartAsync(Path.Combine(work, "pg-" + synchronousCommit), synchronousCommit, options.PostgresServerOptions);
            results.Add(await run.RunAsync(synchronousCommit == "on" ? Report.Postgres : Report.PostgresOff,
                new Dictionary<string, string> { ["ConnectionStrings__Postgres"] = postgres.ConnectionString + ";" + options.PostgresOptions }, postgres.Pid));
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
