/*
 * Brings up a throwaway PostgreSQL cluster and hands its connection string and process id to the
 * benchmark. StartAsync does the work in a fixed order: find the binaries, run initdb, pick a
 * port, launch the server, then poll with psql until the database can be created; only then does
 * it call the private constructor. Whether the benchmark runs as root decides how each PostgreSQL
 * program is launched, directly or through runuser. RunAsync serves the short commands, while the
 * server itself stays running until DisposeAsync signals it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Brimtoll.Server.Bench;

/// <summary>
/// A private PostgreSQL cluster for one benchmark run, from Debian's postgresql package:
/// initdb in the work folder, the server on a free loopback port, stopped on dispose.
/// Commits wait for the disk (synchronous_commit=on, PostgreSQL's default and what the README
/// promises) unless <c>synchronousCommit</c> is "off", which the benchmark runs beside it with
/// --postgres-off: then, like SQLite's writer with synchronous=NORMAL, a commit survives a crash
/// of the server process but not of the machine.
/// </summary>
public sealed class PostgresServer : IAsyncDisposable
{
    /// <summary>
    /// The process that is signalled on dispose and whose id is reported; under root this is the
    /// child FindChild returned, not runuser, when one was found.
    /// </summary>
    private readonly Process _postmaster;

    private PostgresServer(Process postmaster, int port)
    {
        _postmaster = postmaster;
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=postgres;Database=brimtoll";
    }

    public string ConnectionString { get; }

    /// <summary>The postmaster; its children are the backends whose CPU a request costs.</summary>
    public int Pid => _postmaster.Id;

    /// <param name="settings">More of the cluster's settings, "name=value" separated by ',' (commit_delay=100,commit_siblings=5).</param>
    public static async Task<PostgresServer> StartAsync(string folder, string synchronousCommit = "on", string settings = "")
    {
        var bin = Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
            .FirstOrDefault(b => File.Exists(Path.Combine(b, "postgres")))
            ?? throw new InvalidOperationException("No PostgreSQL under /usr/lib/postgresql: apt-get install postgresql");
        Directory.CreateDirectory(folder);
        // PostgreSQL refuses to run as root, so under root the folder is given to the postgres
        // account and the programs run as that user.
        var asRoot = Environment.UserName == "root";
        if (asRoot)
            await RunAsync(false, true, "chown", "postgres:postgres", folder);
        var data = Path.Combine(folder, "pgdata");
        await RunAsync(asRoot, true, Path.Combine(bin, "initdb"), "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8");

        int port;
        // Port 0 lets the system choose a free port; the listener must be closed before the server
        // starts, or it would still hold that port.
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        // Each setting becomes its own -c pair: "commit_delay=100,commit_siblings=5" adds -c
        // commit_delay=100 -c commit_siblings=5. They come last, so they override the same names
        // set earlier. A value cannot contain a comma.
        string[] server = [Path.Combine(bin, "postgres"), "-D", data, "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-k", folder, "-c", "listen_addresses=127.0.0.1", "-c", $"synchronous_commit={synchronousCommit}", "-c", "max_connections=400",
            "-c", "shared_buffers=512MB",
            .. settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).SelectMany(s => new[] { "-c", s })];
        var start = asRoot ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", .. server]) : new ProcessStartInfo(server[0], server[1..]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start)!;
        // The output is discarded, but it must be read: a full pipe would block the server in the
        // middle of a run.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var waited = Stopwatch.StartNew();
        while (true)
        {
            await Task.Delay(200);
            // Creating the database doubles as the readiness probe. A refused connection gives a
            // non-zero exit code, which is expected here, so check is false and the loop tries
            // again.
            var psql = await RunAsync(asRoot, false, Path.Combine(bin, "psql"), "-h", "127.0.0.1", "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-U", "postgres", "-c", "CREATE DATABASE brimtoll", "postgres");
            if (psql == 0)
                break;
            if (waited.Elapsed > TimeSpan.FromSeconds(30) || process.HasExited)
                throw new InvalidOperationException("PostgreSQL did not start");
        }
        // With runuser in between, the postmaster is runuser's child.
        var postmaster = asRoot ? FindChild(process.Id) ?? process : process;
        return new PostgresServer(postmaster, port);
    }

    private static Process? FindChild(int parent)
    {
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var pid))
                continue;
            // A process can end while the scan is running; the read or GetProcessById then throws,
            // and the scan moves on to the next one.
            try
            {
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                // Cuts after the last ')' because the command name may itself contain one: "812
                // (postgres) S 790 ..." leaves "S", "790", so index 1 is the parent id.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields[1] == parent.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    return Process.GetProcessById(pid);
            }
            catch (Exception e) when (e is IOException or ArgumentException)
            {
            }
        }
        return null;
    }

    private static async Task<int> RunAsync(bool asRoot, bool check, string program, params string[] args)
    {
        var start = asRoot ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", program, .. args]) : new ProcessStartInfo(program, args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        // Both reads start before the wait; otherwise a child that filled either pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (check && process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed: {await errors}{await output}");
        return process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_postmaster.HasExited)
        {
            // SIGINT: PostgreSQL's fast shutdown.
            Process.Start("kill", ["-INT", _postmaster.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
            // Bounds the wait for the shutdown: after 20 seconds the cancellation leads to Kill,
            // so dispose does not hang on a server that will not stop.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await _postmaster.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                _postmaster.Kill();
            }
        }
        _postmaster.Dispose();
    }
}
