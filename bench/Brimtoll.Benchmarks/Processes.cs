using System.Globalization;

namespace Brimtoll.Benchmarks;

/// <summary>
/// Runs one interleaved run in several processes, one after another, and reports each figure as the median
/// over the processes with its spread. A process lays its objects out and compiles its code in its own way, and
/// one process can come out well or badly as a whole; the median of several is the figure, never the best one.
/// </summary>
internal static class Processes
{
    public const int Default = 5;

    public static void Run(int processes, params string[] args)
    {
        var rows = new List<(string Table, string Case)>();
        var figures = new Dictionary<(string, string), List<Figure>>();
        for (int p = 0; p < processes; p++)
        {
            string output = ChildProcess.Capture(args);
            Console.Error.Write(output);
            foreach (var (table, name, figure) in Parse(output))
            {
                if (!figures.TryGetValue((table, name), out var list))
                {
                    figures[(table, name)] = list = new List<Figure>();
                    rows.Add((table, name));
                }
                list.Add(figure);
            }
        }

        string? current = null;
        foreach (var row in rows)
        {
            if (row.Table != current)
            {
                current = row.Table;
                Console.WriteLine();
                Console.WriteLine($"## {current}: medians over {processes} processes");
                Console.WriteLine();
                Console.WriteLine("| case | per op (median of processes) | processes min–max | ratio to floor (median of processes) | ratio min–max over processes | allocated per op (max) |");
                Console.WriteLine("|---|---:|---:|---:|---:|---:|");
            }
            var list = figures[row];
            var times = list.Where(f => f.Seconds is not null).Select(f => f.Seconds!.Value).ToArray();
            var ratios = list.Select(f => f.Ratio).ToArray();
            var bytes = list.Where(f => f.Bytes is not null).Select(f => f.Bytes!.Value).ToArray();
            string time = times.Length == 0 ? "" : Rounds.Time(Rounds.Median(times));
            string spread = times.Length == 0 ? "" : $"{Rounds.Time(times.Min())}–{Rounds.Time(times.Max())}";
            string allocated = bytes.Length == 0 ? "" : $"{bytes.Max():F0} B";
            Console.WriteLine($"| {row.Case} | {time} | {spread} | {Rounds.Median(ratios):F2} | {ratios.Min():F2}–{ratios.Max():F2} | {allocated} |");
        }
    }

    private readonly record struct Figure(double? Seconds, double Ratio, double? Bytes);

    // Reads back the tables that Rounds prints: a "## title: ..." line, then rows of case, median, min, max,
    // ratio median, ratio spread and allocation (a derived figure has only its ratio).
    private static IEnumerable<(string Table, string Case, Figure Figure)> Parse(string output)
    {
        string? table = null;
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                int colon = line.LastIndexOf(':');
                table = colon > 3 ? line[3..colon] : line[3..];
                continue;
            }
            if (table is null || !line.StartsWith("| ", StringComparison.Ordinal) || line.StartsWith("| case ", StringComparison.Ordinal))
                continue;
            var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length < 7 || !double.TryParse(cells[4], CultureInfo.InvariantCulture, out double ratio))
                continue;
            yield return (table, cells[0], new Figure(Seconds(cells[1]), ratio, Bytes(cells[6])));
        }
    }

    private static double? Seconds(string cell)
    {
        var parts = cell.Split(' ');
        if (parts.Length != 2 || !double.TryParse(parts[0], CultureInfo.InvariantCulture, out double value))
            return null;
        return parts[1] switch { "ns" => value * 1e-9, "µs" => value * 1e-6, "ms" => value * 1e-3, _ => null };
    }

    private static double? Bytes(string cell)
    {
        int space = cell.IndexOf(' ');
        return space > 0 && double.TryParse(cell[..space], CultureInfo.InvariantCulture, out double value) ? value : null;
    }
}
