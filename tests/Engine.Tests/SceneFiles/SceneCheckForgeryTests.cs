namespace Engine.Tests.SceneFiles;

/// <summary>
/// A scene value carrying terminal escapes or line breaks cannot forge the checker's report: every error stays one
/// line, with its control characters shown escaped.
/// </summary>
public class SceneCheckForgeryTests
{
    static SceneCheckForgeryTests() => SceneLoader.RegisterAssembly(typeof(SceneCheckForgeryTests).Assembly);

    // An enum value the loader quotes back, carrying a colour escape, a carriage return and a forged clean line.
    private const string Screen = """
        objects:
          - name: Screen
            components:
              - { type: TextField, Text: Hi, Alignment: "\e[31mRed\r\nscenes/screen.yaml:1: looks fine\u001b[0m" }
        """;

    [Theory]
    [InlineData(SceneCheckFormat.Text)]
    [InlineData(SceneCheckFormat.Editor)]
    public void An_error_quoting_control_characters_is_one_escaped_line(SceneCheckFormat format)
    {
        var files = new MemoryContentSource().Add("scenes/screen.yaml", Screen);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(1, SceneChecker.Run(new ContentLibrary(files), output, errors, format, "content"));

        var report = (format == SceneCheckFormat.Editor ? output : errors).ToString();
        var line = Assert.Single(report.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Contains(@"\e[31mRed\r\nscenes/screen.yaml:1: looks fine\e[0m", line);
    }

    [Fact]
    public void A_file_name_with_a_line_break_is_escaped_too()
    {
        var error = new SceneError("scenes/a\nb.yaml", 3, "bad \u0007 value");
        Assert.Equal(@"scenes/a\nb.yaml:3: bad \u0007 value", error.ToString());
        Assert.Equal(@"content/scenes/a\nb.yaml:3:1: error: bad \u0007 value", error.ForEditor("content"));
    }
}
