/*
 * A remembered window place is followed here from the file to the screen: PlacementFile writes and
 * reads it, WindowPlacement.Fit adjusts it to the monitors present, and WindowPlaces.Restore joins
 * the two on a fake window. Each test has its own temporary folder and log capture, both released
 * in Dispose. The log matters as much as the result: an unchanged place or a missing file leaves
 * it empty, while a moved window or a rejected file adds one entry.
 */
using Brimtoll.Desktop.Windowing;
using Engine;

namespace Brimtoll.Desktop.Tests.Windowing;

public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// The second monitor spans x 1920 to 3200 and y -200 to 824, so negative coordinates can be
    /// valid.
    /// </summary>
    private static readonly WindowRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, -200, 1280, 1024)];

    private readonly CapturingLogSink _log = Log.Capture();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("brimtoll-placement-");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// In the third case 1500 + 540 passes 1920, so x becomes 1920 - 540 = 1380. In the last, y
    /// rises from -400 to the second monitor's top at -200.
    /// </summary>
    [Theory]
    // Whole on a monitor: kept as it was.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(2000, -100, 540, 900, 2000, -100, 540, 900)]
    // Hanging off the right edge: moved in; taller than its monitor: shrunk to it.
    [InlineData(1500, 50, 540, 960, 1380, 50, 540, 960)]
    [InlineData(100, 0, 540, 1400, 100, 0, 540, 1080)]
    // Mostly on the second monitor, above the first one's top: onto the second, inside it.
    [InlineData(2500, -400, 600, 600, 2500, -200, 600, 600)]
    public void A_remembered_place_lies_whole_on_the_monitor_it_covers_most(int x, int y, int w, int h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new WindowRect(ex, ey, ew, eh), WindowPlacement.Fit(new WindowRect(x, y, w, h), TwoMonitors));

    /// <summary>
    /// Centring 540x960 on 1920x1080 gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. The
    /// second and third places only touch a monitor's edge, which is no overlap; the third is also
    /// too large and shrinks to the whole monitor.
    /// </summary>
    [Theory]
    [InlineData(-5000, 0, 540, 960, 690, 60, 540, 960)]
    [InlineData(3200, 900, 540, 960, 690, 60, 540, 960)]
    [InlineData(0, 1080, 2400, 1200, 0, 0, 1920, 1080)]
    public void A_place_on_no_monitor_present_keeps_its_size_centred_on_the_first_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new WindowRect(ex, ey, ew, eh), WindowPlacement.Fit(new WindowRect(x, y, w, h), TwoMonitors));
        // Without monitors there is nothing to fit to, and the result is null.
        Assert.Null(WindowPlacement.Fit(new WindowRect(x, y, w, h), []));
    }

    [Fact]
    public void A_window_is_opened_at_its_fitted_place_with_one_line_when_it_had_to_move()
    {
        var window = new FakeWindowSystem();
        window.MonitorList.Clear();
        window.MonitorList.AddRange(TwoMonitors);
        var file = new PlacementFile(_folder.FullName);

        file.Write(new WindowRect(200, 100, 600, 700));
        WindowPlaces.Restore(window, file);
        Assert.Equal(new WindowRect(200, 100, 600, 700), window.Bounds);
        // Checked before the second restore, because the captured log accumulates.
        Assert.Empty(_log.Entries);

        file.Write(new WindowRect(-3000, 100, 600, 700));
        WindowPlaces.Restore(window, file);
        // Centred on the first monitor: (1920 - 600) / 2 = 660 and (1080 - 700) / 2 = 190.
        Assert.Equal(new WindowRect(660, 190, 600, 700), window.Bounds);
        Assert.Equal(["Window: the remembered place (600x700 at -3000,100) does not lie whole on a monitor present; the window opens at 600x700 at 660,190."], _log.Infos);
    }

    [Fact]
    public void The_place_is_written_whole_and_read_back_and_a_missing_file_is_no_fault()
    {
        // The test does not create this folder, so the first read must cope without it and the
        // write must still succeed.
        var file = new PlacementFile(Path.Combine(_folder.FullName, "data"));
        Assert.Null(file.Read());

        file.Write(new WindowRect(-1200, 40, 700, 800));
        Assert.Equal(new WindowRect(-1200, 40, 700, 800), file.Read());
        // The listing must hold one name, so a temporary file left behind by the write would fail
        // here.
        Assert.Equal(["window.txt"], Directory.GetFiles(Path.GetDirectoryName(file.Path)!).Select(Path.GetFileName));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The cases cover too few and too many numbers, a non-digit, sizes and positions out of range,
    /// a number too big for 32 bits, NUL characters and an overlong line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("10 20 540")]
    [InlineData("10 20 540 960 7")]
    [InlineData("10 20 5x0 960")]
    [InlineData("10 20 99 960")]
    [InlineData("10 20 540 20000")]
    [InlineData("99999999999 0 540 960")]
    [InlineData("0 -2000000 540 960")]
    [InlineData("\0\0\0\0")]
    [InlineData("1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25 26 27 28 29 30 31 32 33 34 35 36 37 38 39 40 41 42 43 44 45")]
    public void Damaged_or_hostile_contents_are_ignored_with_one_log_line(string text)
    {
        var file = new PlacementFile(_folder.FullName);
        File.WriteAllText(file.Path, text);

        Assert.Null(file.Read());
        var line = Assert.Single(_log.Entries);
        Assert.Contains("is ignored", line.Message);
    }

    [Fact]
    public void A_pipe_in_the_files_place_is_not_opened()
    {
        var file = new PlacementFile(_folder.FullName);
        // Opening a pipe for reading blocks until something writes to it, so Read has to check the
        // kind of file first. The wait makes sure the pipe exists by then.
        System.Diagnostics.Process.Start("mkfifo", file.Path)!.WaitForExit();

        Assert.Null(file.Read());
        Assert.Contains("not a regular file", Assert.Single(_log.Entries).Message);
    }
}
