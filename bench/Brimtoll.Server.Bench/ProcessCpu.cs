using System.Globalization;

namespace Brimtoll.Server.Bench;

/// <summary>
/// CPU time used so far by a process, or by a process and its children (the database
/// server's backends), read from /proc in clock ticks of 10 ms.
/// </summary>
public static class ProcessCpu
{
    private const double MsPerTick = 10;

    public static double Ms(int pid) => Ticks(pid) * MsPerTick;

    public static double TreeMs(int parent)
    {
        var ticks = Ticks(parent);
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), out var pid) && pid != parent && ParentOf(pid) == parent)
                ticks += Ticks(pid);
        }
        return ticks * MsPerTick;
    }

    private static string[]? Fields(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name is in parentheses and may hold blanks; the fields follow it.
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static int ParentOf(int pid) => Fields(pid) is { } f ? int.Parse(f[1], CultureInfo.InvariantCulture) : -1;

    // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
    private static long Ticks(int pid) => Fields(pid) is { } f
        ? long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)
        : 0;
}
