using System.Diagnostics;

namespace Brimtoll.Benchmarks;

/// <summary>
/// Runs a floor and the cases measured against it on one object graph in one process, alternating them in
/// rounds: each round times every case once (the order turns from round to round), so a burst of outside
/// load or a different memory layout in another process does not decide a ratio. Reports each case's median
/// time per operation and allocation, and each ratio's median with its spread over the rounds.
/// </summary>
internal sealed class Rounds
{
    private readonly string _title;
    private readonly List<Case> _cases = new();
    private readonly List<(string Name, Func<double[], double> Of)> _derived = new();

    public Rounds(string title) => _title = title;

    /// <summary>
    /// A case: <paramref name="op"/> covers <paramref name="operations"/> operations. With a
    /// <paramref name="setup"/>, every call is timed on its own and the setup before it is left out.
    /// </summary>
    public Rounds Add(string name, Action op, int operations = 1, Action? setup = null)
    {
        _cases.Add(new Case(name, op, operations, setup));
        return this;
    }

    /// <summary>A figure worked out from the cases' times of one round (in the order they were added).</summary>
    public Rounds Derive(string name, Func<double[], double> of)
    {
        _derived.Add((name, of));
        return this;
    }

    /// <param name="before">Runs before each case is calibrated or measured (given the case's index), outside the time.</param>
    public void Run(int rounds = 15, double secondsPerCase = 0.05, Action<int>? before = null)
    {
        var times = new double[_cases.Count][];
        var bytes = new double[_cases.Count][];
        for (int c = 0; c < _cases.Count; c++)
        {
            times[c] = new double[rounds];
            bytes[c] = new double[rounds];
            before?.Invoke(c);
            _cases[c].Calibrate(secondsPerCase);
        }
        for (int r = 0; r < rounds; r++)
        {
            for (int k = 0; k < _cases.Count; k++)
            {
                int c = (k + r) % _cases.Count;
                before?.Invoke(c);
                var (seconds, allocated) = _cases[c].Measure();
                times[c][r] = seconds;
                bytes[c][r] = allocated;
            }
        }

        Console.WriteLine();
        Console.WriteLine($"## {_title}: {rounds} alternating rounds in one process");
        Console.WriteLine();
        Console.WriteLine("| case | median per op | min | max | ratio to floor (median) | ratio min–max | allocated per op (median, max) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        for (int c = 0; c < _cases.Count; c++)
        {
            var ratios = new double[rounds];
            for (int r = 0; r < rounds; r++)
                ratios[r] = times[c][r] / times[0][r];
            Console.WriteLine($"| {_cases[c].Name} | {Time(Median(times[c]))} | {Time(times[c].Min())} | {Time(times[c].Max())} | " +
                $"{Median(ratios):F2} | {ratios.Min():F2}–{ratios.Max():F2} | {Median(bytes[c]):F0} B, {bytes[c].Max():F0} B |");
        }
        foreach (var (name, of) in _derived)
        {
            var values = new double[rounds];
            for (int r = 0; r < rounds; r++)
                values[r] = of(times.Select(t => t[r]).ToArray());
            Console.WriteLine($"| {name} | | | | {Median(values):F2} | {values.Min():F2}–{values.Max():F2} | |");
        }
    }

    public static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public static string Time(double seconds) => seconds switch
    {
        < 1e-6 => $"{seconds * 1e9:F2} ns",
        < 1e-3 => $"{seconds * 1e6:F1} µs",
        _ => $"{seconds * 1e3:F2} ms",
    };

    private sealed class Case(string name, Action op, int operations, Action? setup)
    {
        private int _calls = 1;

        public string Name { get; } = name;

        /// <summary>Warms the case up and picks the number of calls that fill one measurement.</summary>
        public void Calibrate(double seconds)
        {
            for (int n = 0; n < 3; n++)
                Measure();
            var (perOp, _) = Measure();
            double perCall = perOp * operations;
            _calls = Math.Max(1, (int)(seconds / Math.Max(perCall, 1e-9)));
        }

        /// <summary>Seconds and bytes allocated per operation.</summary>
        public (double Seconds, double Bytes) Measure()
        {
            long ticks = 0;
            long allocated = 0;
            if (setup is null)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int n = 0; n < _calls; n++)
                    op();
                ticks = Stopwatch.GetTimestamp() - start;
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            else
            {
                for (int n = 0; n < _calls; n++)
                {
                    setup();
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    op();
                    ticks += Stopwatch.GetTimestamp() - start;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            double ops = (double)_calls * operations;
            return (ticks / (double)Stopwatch.Frequency / ops, allocated / ops);
        }
    }
}
