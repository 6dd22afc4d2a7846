/*
 * Starts the program once for each bad font setting, asks it for three frames and inspects its
 * exit code, error lines and printed texts. Make turns the case's name into a path and creates a
 * file or pipe there when the case needs one. The same temporary folder holds the run's settings
 * and data, and Dispose removes it after each case.
 */
namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// The real program given a file that is not a font as its text font: the window layer once died on it without a
/// word. It must start, draw its texts with the system's DejaVu Sans (the built-in font only where there is none) and
/// say in one line which file it passed over.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class FontWindowTests : IDisposable
{
    private readonly PrivateDisplay _display;
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("brimtoll-font-window-");

    public FontWindowTests(PrivateDisplay display) => _display = display;

    [Theory]
    [InlineData("five-byte text")]
    [InlineData("truncated font")]
    [InlineData("random bytes")]
    [InlineData("zero device")]
    [InlineData("named pipe")]
    [InlineData("missing file")]
    public void A_font_setting_that_names_no_font_falls_back_with_one_line(string kind)
    {
        string font = Make(kind);
        var (code, output, errors) = ProgramRun.Exec(new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display.Name,
            ["XDG_CONFIG_HOME"] = Path.Combine(_home.FullName, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(_home.FullName, "data"),
            ["LP_NUM_THREADS"] = "2",
            ["BRIMTOLL_WINDOW_VSYNC"] = "false",
            ["BRIMTOLL_TEXT_FONT"] = font,
        }, TimeSpan.FromSeconds(60), "--content", Repo.Content, "--scene", "tests/bench", "--frames", "3", "--texts");

        Assert.True(code == 0, $"exit {code}; errors:\n{errors}");
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one error line may contain the path. Other lines are tolerated unless they look
        // like stack trace entries.
        var named = Assert.Single(lines, l => l.Contains(font, StringComparison.Ordinal));
        Assert.StartsWith("error: Text: the font file " + font, named);
        // The expected ending depends on the machine: the program's own lookup, called here with
        // no file, gives the fallback's path, or null when it finds none.
        var system = Brimtoll.Desktop.Text.FontLocator.FindRegular(null);
        Assert.EndsWith(system is null ? "which has only ASCII characters." : $"texts use {system} instead.", named.TrimEnd());
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Contains("|Brimtoll Cards", output);
    }

    private string Make(string kind)
    {
        string path = Path.Combine(_home.FullName, "font.ttf");
        switch (kind)
        {
            case "five-byte text":
                File.WriteAllText(path, "hello");
                break;
            case "truncated font":
                // Needs a system font to cut down. Keeping the first third leaves a file that
                // starts like a font and breaks off early.
                var font = File.ReadAllBytes(Brimtoll.Desktop.Text.FontLocator.FindRegular(null)!);
                File.WriteAllBytes(path, font[..(font.Length / 3)]);
                break;
            case "random bytes":
                var random = new byte[64 * 1024];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(3).NextBytes(random);
                File.WriteAllBytes(path, random);
                break;
            case "zero device":
                // Reading this device never reaches an end, so a loader that first read the whole
                // file would not finish.
                return "/dev/zero";
            case "named pipe":
                // Opening a pipe to read normally blocks until a writer opens it, and this test
                // opens none.
                Fifo.Make(path);
                break;
            case "missing file":
                return Path.Combine(_home.FullName, "no-such-font.ttf");
        }
        return path;
    }

    public void Dispose() => _home.Delete(recursive: true);
}
