/*
 * Runs the wrk load generator as a child process and turns its text report into numbers. RunAsync
 * passes the load settings as arguments and the Lua script's settings as environment variables,
 * waits for wrk to exit, and reads the rate, the p99 and the refusals with the regular expressions
 * at the end. WrkResult.Median then folds repeated runs into one result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brimtoll.Server.Bench;

public sealed record WrkResult(string Name, double RequestsPerSecond, double P99Ms, long Refused, string Output)
{
    /// <summary>The median rate and the median p99 of several runs; refusals are added up.</summary>
    public static WrkResult Median(string name, IReadOnlyList<WrkResult> runs) =>
        new(name, MedianOf(runs.Select(r => r.RequestsPerSecond)), MedianOf(runs.Select(r => r.P99Ms)), runs.Sum(r => r.Refused), "");

    /// <summary>
    /// Sorts first, then takes the middle value, or the mean of the two middle ones: 3, 1, 2 gives
    /// 2 and 4, 1, 3, 2 gives 2.5. Needs at least one value.
    /// </summary>
    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

/// <summary>Runs wrk against 127.0.0.1 and reads requests per second and the 99th percentile latency.</summary>
public static partial class Wrk
{
    public static async Task<WrkResult> RunAsync(string name, string url, string script, BenchOptions options, IDictionary<string, string> environment)
    {
        // The colon in the prefix demands an explicit port and rejects longer host names that
        // merely begin with this address.
        if (!url.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
            throw new ArgumentException("The benchmark only ever targets 127.0.0.1.", nameof(url));
        var start = new ProcessStartInfo("wrk",
        [
            "-t", options.Threads.ToString(CultureInfo.InvariantCulture),
            "-c", options.Connections.ToString(CultureInfo.InvariantCulture),
            "-d", $"{options.Seconds}s",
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
        // Set after the caller's entries, so these two win if a name occurs twice.
        start.Environment["BENCH_THREADS"] = options.Threads.ToString(CultureInfo.InvariantCulture);
        start.Environment["BENCH_LUA"] = Path.GetDirectoryName(script)!;

        using var process = Process.Start(start)!;
        var output = await process.StandardOutput.ReadToEndAsync();
        var errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"wrk failed: {errors}{output}");

        // A report without this line leaves the group empty, and the parse throws instead of
        // yielding a rate of zero.
        var rps = double.Parse(Rps().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var p99 = P99().Match(output);
        // The switch binds tighter than the multiplication, so it only selects the factor to
        // milliseconds: 850us becomes 0.85 and 1.2s becomes 1200.
        var p99Ms = double.Parse(p99.Groups[1].Value, CultureInfo.InvariantCulture) * p99.Groups[2].Value switch
        {
            "us" => 0.001,
            "ms" => 1,
            "s" => 1000,
            _ => double.NaN,
        };
        // A missing line counts as 0. Responses that wrk reports as non-2xx or 3xx are added, so
        // the total covers both kinds.
        var refusedMatch = Refused().Match(output);
        var refused = refusedMatch.Success ? long.Parse(refusedMatch.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        var non2xx = Non2xx().Match(output);
        if (non2xx.Success)
            refused += long.Parse(non2xx.Groups[1].Value, CultureInfo.InvariantCulture);
        return new WrkResult(name, rps, p99Ms, refused, output);
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex Rps();

    /// <summary>
    /// wrk prints this percentile row only because --latency is passed.
    /// </summary>
    [GeneratedRegex(@"99%\s+([0-9.]+)(us|ms|s)\b")]
    private static partial Regex P99();

    [GeneratedRegex(@"refused: (\d+)")]
    private static partial Regex Refused();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex Non2xx();
}
