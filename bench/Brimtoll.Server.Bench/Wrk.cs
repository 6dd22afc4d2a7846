/*
 * Runs the wrk load generator as a child process and turns its text summary into a WrkResult.
 * RunAsync passes settings through arguments and environment variables, waits for the exit, then
 * picks the figures out of the output with the generated patterns at the end. Median later
 * condenses the results of several rounds into one of the same type, so single runs and summaries
 * can be reported alike.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brimtoll.Server.Bench;

/// <summary>
/// RunAsync fills the positional values and GetDecksPerSecond. The CPU, WAL and log figures cannot
/// be read from wrk's output and stay 0 until the caller sets them on a copy.
/// </summary>
public sealed record WrkResult(string Name, double RequestsPerSecond, double P99Ms, long Refused, long Requests, string Output)
{
    /// <summary>CPU of the server process per request, in milliseconds.</summary>
    public double ServerCpuMs { get; init; }

    /// <summary>CPU of the database server's processes per request (PostgreSQL only), in milliseconds.</summary>
    public double DatabaseCpuMs { get; init; }

    /// <summary>The largest write-ahead log seen during the run (SQLite only), in bytes.</summary>
    public long WalMaxBytes { get; init; }

    /// <summary>Bytes the server wrote to its log per request.</summary>
    public double LogBytesPerRequest { get; init; }

    /// <summary>
    /// On a result made by Median this is the sum of two medians, not the median of the sums:
    /// server 1, 2, 3 with database 5, 1, 3 gives 2 + 3 = 5, while the rounds' own totals are 6, 3
    /// and 6.
    /// </summary>
    public double CpuMs => ServerCpuMs + DatabaseCpuMs;

    /// <summary>getDeck answers per second when the script counts them apart from app_start (getdeck-mixed.lua), else all requests.</summary>
    public double GetDecksPerSecond { get; init; }

    /// <summary>The median of each figure over several runs; refusals and requests are added up.</summary>
    public static WrkResult Median(string name, IReadOnlyList<WrkResult> runs) =>
        new(name, MedianOf(runs.Select(r => r.RequestsPerSecond)), MedianOf(runs.Select(r => r.P99Ms)), runs.Sum(r => r.Refused), runs.Sum(r => r.Requests), "")
        {
            // Each median is taken on its own, so the figures may come from different rounds. The
            // WAL is the exception: its maximum is kept, so that a single peak still counts
            // against the cap.
            ServerCpuMs = MedianOf(runs.Select(r => r.ServerCpuMs)),
            DatabaseCpuMs = MedianOf(runs.Select(r => r.DatabaseCpuMs)),
            WalMaxBytes = runs.Max(r => r.WalMaxBytes),
            LogBytesPerRequest = MedianOf(runs.Select(r => r.LogBytesPerRequest)),
            GetDecksPerSecond = MedianOf(runs.Select(r => r.GetDecksPerSecond)),
        };

    /// <summary>
    /// Needs at least one value; an empty sequence makes the index below fail.
    /// </summary>
    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // An even count averages the middle two: 1, 2, 4, 9 gives (2 + 4) / 2 = 3.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

/// <summary>Runs wrk against 127.0.0.1 and reads requests per second and the 99th percentile latency.</summary>
public static partial class Wrk
{
    public static async Task<WrkResult> RunAsync(string name, string url, string script, BenchOptions options, int seconds, IDictionary<string, string> environment)
    {
        // The prefix includes the colon, so the URL must name a port and a longer host name that
        // merely begins alike is turned down.
        if (!url.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
            throw new ArgumentException("The benchmark only ever targets 127.0.0.1.", nameof(url));
        // The --latency option makes wrk print the percentile lines that the p99 pattern needs.
        var start = new ProcessStartInfo("wrk",
        [
            "-t", options.Threads.ToString(CultureInfo.InvariantCulture),
            "-c", options.Connections.ToString(CultureInfo.InvariantCulture),
            "-d", $"{seconds}s",
            "--latency",
            "-s", script,
            url,
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        // Set after the caller's variables, so these two win over entries of the same name.
        start.Environment["BENCH_THREADS"] = options.Threads.ToString(CultureInfo.InvariantCulture);
        start.Environment["BENCH_LUA"] = Path.GetDirectoryName(script)!;

        using var process = Process.Start(start)!;
        var output = await process.StandardOutput.ReadToEndAsync();
        var errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"wrk failed: {errors}{output}");

        var rps = double.Parse(Rps().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var p99 = P99().Match(output);
        // Converts to milliseconds: 850us becomes 0.85 and 1.20s becomes 1200. The pattern admits
        // only the three units listed.
        var p99Ms = double.Parse(p99.Groups[1].Value, CultureInfo.InvariantCulture) * p99.Groups[2].Value switch
        {
            "us" => 0.001,
            "ms" => 1,
            "s" => 1000,
            _ => double.NaN,
        };
        // Adds up the script's own count, non-2xx responses and the four socket error counts. A
        // line that is absent adds nothing: 3 refused, 2 non-2xx and 5 socket errors make 10.
        var refusedMatch = Refused().Match(output);
        var refused = refusedMatch.Success ? long.Parse(refusedMatch.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        var non2xx = Non2xx().Match(output);
        if (non2xx.Success)
            refused += long.Parse(non2xx.Groups[1].Value, CultureInfo.InvariantCulture);
        var socket = SocketErrors().Match(output);
        if (socket.Success)
            refused += Enumerable.Range(1, 4).Sum(g => long.Parse(socket.Groups[g].Value, CultureInfo.InvariantCulture));
        var requests = long.Parse(Requests().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var counted = GetDecks().Match(output);
        // The script gives its time in microseconds: 90,000 answers in 10,000,000 us is 9,000 per
        // second. Without that line, the overall request rate is used.
        var getDecksPerSecond = counted.Success
            ? long.Parse(counted.Groups[1].Value, CultureInfo.InvariantCulture) / (long.Parse(counted.Groups[2].Value, CultureInfo.InvariantCulture) / 1e6)
            : rps;
        return new WrkResult(name, rps, p99Ms, refused, requests, output) { GetDecksPerSecond = getDecksPerSecond };
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex Rps();

    [GeneratedRegex(@"99%\s+([0-9.]+)(us|ms|s)\b")]
    private static partial Regex P99();

    /// <summary>
    /// The caller sums groups 1 to 4, so a change in the number of groups must be matched there.
    /// </summary>
    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();

    [GeneratedRegex(@"(\d+) requests in ")]
    private static partial Regex Requests();

    [GeneratedRegex(@"refused: (\d+)")]
    private static partial Regex Refused();

    [GeneratedRegex(@"getdecks: (\d+) in (\d+) us")]
    private static partial Regex GetDecks();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex Non2xx();
}
