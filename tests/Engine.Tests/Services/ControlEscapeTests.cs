/*
 * Checks that control characters in outside text reach neither the log file nor the console raw.
 * ControlEscape.Text is tested directly first, then through FileLogSink and ConsoleLogSink. The
 * console sink also joins line breaks with a bar and drops stack traces.
 */
namespace Engine.Tests.Services;

/// <summary>Outside text shown in a message: control characters escaped, everything else as it was.</summary>
public class ControlEscapeTests
{
    [Theory]
    [InlineData("plain text, ünïcode and a \\ backslash", "plain text, ünïcode and a \\ backslash")]
    [InlineData("\u001b[31mred", @"\e[31mred")]
    [InlineData("a\r\nb\tc\0", @"a\r\nb\tc\0")]
    [InlineData("bell\u0007 del\u007f c1\u009b", @"bell\u0007 del\u007f c1\u009b")]
    [InlineData("line\u2028para\u2029next\u0085", @"line\u2028para\u2029next\u0085")]
    [InlineData("abc\u202edcba", @"abc\u202edcba")]
    public void Control_characters_are_shown_escaped(string text, string shown) =>
        Assert.Equal(shown, ControlEscape.Text(text));

    [Fact]
    public void Text_without_control_characters_is_the_same_string()
    {
        const string text = "nothing to escape";
        // Same compares references: text that needs no escaping comes back as the very object
        // passed in, without a copy.
        Assert.Same(text, ControlEscape.Text(text));
    }

    [Fact]
    public void The_log_file_shows_a_terminal_escape_escaped()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        using (var sink = new FileLogSink(path))
            sink.Write(LogLevel.Error, "Deck \u001b[2Jname\u0007");
        Assert.EndsWith(@"error Deck \e[2Jname\u0007", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void The_console_shows_each_message_on_one_escaped_line_without_its_stack_trace()
    {
        // The exception is really thrown and caught, because one that is merely constructed has no
        // stack trace for the sink to leave out.
        Exception thrown;
        try
        {
            throw new InvalidOperationException("first\nsecond \u001b[31m");
        }
        catch (Exception e)
        {
            thrown = e;
        }
        var (output, error) = (new StringWriter(), new StringWriter());
        var sink = new ConsoleLogSink(output, error);
        sink.Write(LogLevel.Error, $"Store: reading failed: {thrown}");
        sink.Write(LogLevel.Info, "forged\r\nfile:1: looks fine");
        // Errors go to the second writer with an "error: " prefix, while the info message below
        // goes to the first without one. Single fails if a line break inside a message survives as
        // a real one.
        var errorLine = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: Store: reading failed: System.InvalidOperationException: first | second \\e[31m", errorLine);
        Assert.DoesNotContain(" at ", errorLine);
        Assert.Equal("forged | file:1: looks fine", Assert.Single(output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }
}
