/*
 * Checks the log file sink: one line per message, rotation by size, refusal of paths that are not
 * regular files, and silence towards the caller when the disk is full. Each test works in its own
 * temporary folder, removed by Dispose. The sinks are disposed before their files are read, so
 * that all output is on disk and the file is closed.
 */
using System.Text;

namespace Engine.Tests.Services;

/// <summary>The log file holds one line per message, rotates at a size keeping one old file, and never takes the program down.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Throws and catches so that the outer exception carries a stack trace naming this method,
    /// which the traced log is searched for. The inner message holds a line break, to show that
    /// nested messages are flattened too.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("The stored entry does not read.", new FormatException("bad padding\nsecond line"));
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private string[] Lines(string path) => File.ReadAllLines(path);

    [Fact]
    public void Every_message_is_one_line_and_a_trace_only_when_asked()
    {
        string plain = _folder.File("plain.log"), traced = _folder.File("traced.log");
        var exception = Thrown();
        using (var sink = new FileLogSink(plain))
        {
            sink.Write(LogLevel.Error, $"Store (PreferenceService): Reading failed: {exception}");
            // Mixes the kinds of line break. The pair \r\n must give one bar, not two, and U+2028
            // counts as a break although File.ReadAllLines does not split on it.
            sink.Write(LogLevel.Info, "two\nlines\r\nand a\rreturn\u2028and a separator");
        }
        using (var sink = new FileLogSink(traced, traces: true))
            sink.Write(LogLevel.Error, $"Store (PreferenceService): Reading failed: {exception}");

        var lines = Lines(plain);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} error Store \(PreferenceService\): Reading failed: System.InvalidOperationException: The stored entry does not read\.", lines[0]);
        Assert.Contains("FormatException: bad padding | second line", lines[0]);
        Assert.DoesNotContain(" at ", lines[0]);
        Assert.DoesNotContain(".cs:line", lines[0]);
        Assert.EndsWith("info  two | lines | and a | return | and a separator", lines[1]);

        // With traces on, the stack frames are joined into the same line by bars, so a message
        // still takes a single line.
        var withTrace = Assert.Single(Lines(traced));
        Assert.Contains("| at Engine.Tests.Services.FileLogSinkTests.Thrown()", withTrace);
    }

    [Fact]
    public void The_file_rotates_at_a_mebibyte_keeping_one_old_file()
    {
        string path = _folder.File("game.log");
        var line = new string('x', 1000);
        using (var sink = new FileLogSink(path))
        {
            // A line takes about 1,036 bytes with its timestamp, level and newline, so roughly
            // 1,012 fit in a mebibyte. The 2,500 lines therefore rotate the file twice, and the
            // second rotation discards the first thousand or so.
            for (int i = 0; i < 2500; i++)
                sink.Write(LogLevel.Info, $"{i:D4} {line}");
        }
        // Sorted because Directory.GetFiles promises no order.
        Assert.Equal(new[] { "game.log", "game.log.1" }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(path).Length, 1, FileLogSink.RotateBytes);
        // A file is rotated when the next line would not fit, so the old one falls short of the
        // limit by less than one line. The 2,000 bytes leave room for that.
        Assert.InRange(new FileInfo(path + ".1").Length, FileLogSink.RotateBytes - 2000, FileLogSink.RotateBytes);
        // The newest lines are in the file, the ones before them in the old file, the oldest are gone.
        Assert.Contains(" 2499 ", Lines(path)[^1]);
        var old = Lines(path + ".1");
        // Splitting at spaces gives date, time, level and then the counter at index 3. The old
        // file's last counter must be one less than the new file's first, which shows that no line
        // is lost or doubled at the rotation.
        Assert.Equal(int.Parse(Lines(path)[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)[3]) - 1, int.Parse(old[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[3]));
        Assert.DoesNotContain(Lines(path).Concat(old), l => l.Contains(" 0000 "));

        // A file that is already over the size is rotated before its next line.
        string big = _folder.File("big.log");
        File.WriteAllText(big, new string('y', (int)FileLogSink.RotateBytes + 10) + "\n");
        using (var sink = new FileLogSink(big))
            sink.Write(LogLevel.Info, "after");
        Assert.EndsWith(" after", Lines(big).Single());
        // The 11 bytes are the ten extra letters and the newline: the oversized file is moved
        // aside whole, not cut.
        Assert.Equal(FileLogSink.RotateBytes + 11, new FileInfo(big + ".1").Length);
    }

    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("fifo", "is not a regular file")]
    public void A_log_path_that_is_no_file_is_refused_with_a_clear_message_and_no_wait(string kind, string expected)
    {
        string path = _folder.File("brimtoll.log");
        if (kind == "folder")
            Directory.CreateDirectory(path);
        else
            _folder.Fifo("brimtoll.log");
        // Opening a pipe can block until something opens its other end, so the time limit turns a
        // hang into a failed test.
        var e = TimeBox.Run(() => Assert.Throws<IOException>(() => new FileLogSink(path)), TimeSpan.FromSeconds(5), "opening the log");
        Assert.Contains($"The log file {path} {expected}", e.Message);
    }

    [Fact]
    public void A_full_disk_loses_lines_with_one_warning_and_never_throws_not_even_at_close()
    {
        var warnings = new StringWriter();
        var disk = new FullDisk();
        // The sink takes a function that opens its stream, which lets the test hand it a failing
        // one in place of a real file.
        var sink = new FileLogSink(_folder.File("full.log"), traces: false, _ => disk, warnings);
        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Error, "second");
        sink.Dispose();
        // Two failed writes and a failed close give one warning between them, and none of the
        // failures reaches the caller.
        var warning = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("full.log cannot be written (No space left on device)", warning);
        Assert.True(disk.Closed);
    }

    /// <summary>A file on a full disk: every write and flush fails, as does the flush at close.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public bool Closed;

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");

        public override void Flush() => throw new IOException("No space left on device");

        protected override void Dispose(bool disposing)
        {
            // Set before the throw, so the test can see that the sink did try to close the stream
            // even though closing fails.
            Closed = true;
            base.Dispose(disposing);
            throw new IOException("No space left on device");
        }
    }

    public void Dispose() => _folder.Dispose();
}
