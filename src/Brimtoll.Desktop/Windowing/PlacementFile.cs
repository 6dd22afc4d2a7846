using System.Globalization;
using System.Text;
using Brimtoll.Desktop.Cli;
using Engine;

namespace Brimtoll.Desktop.Windowing;

/// <summary>
/// The window's place and size between starts: one line "X Y WIDTH HEIGHT" in the user's data folder, written
/// whole (a temporary file renamed over the old one) so a crash mid-write leaves the last good one. Anything else
/// found there (damaged, too large, not a plain file, numbers out of range) is ignored with one log line.
/// </summary>
public sealed class PlacementFile
{
    public const string FileName = "window.txt";

    // Far past any desktop of monitors; a coordinate beyond it is not a place.
    private const int Reach = 1_000_000;
    private const int MaxBytes = 128;

    public PlacementFile(string dataFolder) => Path = System.IO.Path.Combine(dataFolder, FileName);

    public string Path { get; }

    /// <summary>The remembered place, or none (first start, or a file that is not one).</summary>
    public WindowRect? Read()
    {
        string? problem;
        try
        {
            if (PathKinds.Of(Path) == PathKind.Missing)
                return null;
            if (PathKinds.NotAFile(Path) is { } wrong)
                problem = "it " + wrong;
            else if (new FileInfo(Path).Length > MaxBytes)
                problem = $"over {MaxBytes} bytes";
            else if (Parse(File.ReadAllText(Path, Encoding.UTF8)) is { } rect)
                return rect;
            else
                problem = "not four whole numbers of a place and a size in range";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        Log.Info($"Window: the remembered place in {Path} is ignored ({problem}); the window opens at its default size.");
        return null;
    }

    public static WindowRect? Parse(string text)
    {
        var parts = text.Trim().Split(' ');
        if (parts.Length != 4)
            return null;
        var n = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                return null;
        }
        if (Math.Abs(n[0]) > Reach || Math.Abs(n[1]) > Reach || !WindowSize.Fits(n[2], n[3]))
            return null;
        return new WindowRect(n[0], n[1], n[2], n[3]);
    }

    /// <summary>Keeps the place; a failure is logged, and the next start opens at the default size.</summary>
    public void Write(WindowRect rect)
    {
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.WriteAllText(temp, string.Create(CultureInfo.InvariantCulture, $"{rect.X} {rect.Y} {rect.Width} {rect.Height}\n"));
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Window: could not keep the window's place in {Path}: {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
                // The temporary file is left for the next write to replace.
            }
        }
    }
}
