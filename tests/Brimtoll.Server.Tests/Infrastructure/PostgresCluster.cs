using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>
/// A private PostgreSQL cluster for the test run: initdb in a temp folder, the server on
/// a free loopback port, and a watchdog that stops it and removes the folder once this
/// test process is gone, however it ends. BRIMTOLL_TEST_POSTGRES (a connection string to
/// a server that may create databases) replaces it.
/// </summary>
public static class PostgresCluster
{
    public const string ExternalVariable = "BRIMTOLL_TEST_POSTGRES";

    private static readonly Lazy<Task<string>> Admin = new(StartAsync);

    /// <summary>
    /// Why the PostgreSQL suites are skipped, or null when they run. They are skipped only
    /// where no PostgreSQL is installed; under CI they always run (and fail if it is missing).
    /// </summary>
    public static string? SkipReason =>
        Environment.GetEnvironmentVariable(ExternalVariable) is { Length: > 0 } || FindBinaries() is not null || IsCi
            ? null
            : "PostgreSQL suite skipped: no PostgreSQL binaries under /usr/lib/postgresql/*/bin (install the Debian package postgresql to run it)";

    private static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Creates an empty database on the cluster and answers its connection string.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        var admin = await Admin.Value;
        var name = "brimtoll_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // The name is made here from hex digits; identifiers cannot be parameters.
            command.CommandText = $"CREATE DATABASE {name}";
            await command.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    /// <summary>Where Debian installs PostgreSQL; BRIMTOLL_TEST_PG_ROOT points elsewhere (or nowhere, to try the skip).</summary>
    private static string BinariesRoot => Environment.GetEnvironmentVariable("BRIMTOLL_TEST_PG_ROOT") ?? "/usr/lib/postgresql";

    private static string? FindBinaries()
    {
        if (!Directory.Exists(BinariesRoot))
            return null;
        return Directory.GetDirectories(BinariesRoot)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "postgres")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    private static async Task<string> StartAsync()
    {
        if (Environment.GetEnvironmentVariable(ExternalVariable) is { Length: > 0 } external)
            return external;
        var bin = FindBinaries() ?? throw new InvalidOperationException(
            "No PostgreSQL binaries under /usr/lib/postgresql/*/bin; .ci/run installs the Debian package postgresql.");

        var root = Path.Combine(Path.GetTempPath(), "brimtoll-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(root);
        var asRoot = Environment.UserName == "root";
        if (asRoot)
            await RunAsync("chown", "postgres:postgres", root);

        var data = Path.Combine(root, "data");
        await RunAsPostgresAsync(asRoot, Path.Combine(bin, "initdb"), "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");

        var port = FreePort();
        var postgres = $"'{Path.Combine(bin, "postgres")}' -D '{data}' -p {port} -k '{root}' -c listen_addresses=127.0.0.1 " +
                       "-c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200";
        // The watchdog keeps the server alive while this process exists, then stops it and
        // removes the folder, so no test run leaves a server behind.
        var watchdog = $"{postgres} > '{root}/server.log' 2>&1 & pg=$!; " +
                       $"while [ -d /proc/{Environment.ProcessId} ] && kill -0 $pg 2>/dev/null; do sleep 0.5; done; " +
                       $"kill -INT $pg 2>/dev/null; wait $pg; rm -rf '{root}'";
        var start = asRoot
            ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", "setsid", "bash", "-c", watchdog])
            : new ProcessStartInfo("setsid", ["bash", "-c", watchdog]);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using (Process.Start(start))
        {
        }

        var admin = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1",
            Port = port,
            Username = "postgres",
            Database = "postgres",
            Pooling = true,
            MaxPoolSize = 20,
        }.ToString();
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                await using var connection = new NpgsqlConnection(admin);
                await connection.OpenAsync();
                return admin;
            }
            catch (Exception) when (deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                await Task.Delay(100);
            }
        }
    }

    private static Task RunAsPostgresAsync(bool asRoot, string program, params string[] args) =>
        asRoot ? RunAsync("runuser", ["-u", "postgres", "--", program, .. args]) : RunAsync(program, args);

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {await errors}{await output}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
