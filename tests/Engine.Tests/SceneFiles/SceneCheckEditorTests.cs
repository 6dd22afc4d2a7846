/*
 * Runs the scene checker in its editor format over a two-file scene, a screen that includes a
 * partial, and compares the lines it prints. Check builds the in-memory files, runs the checker
 * and returns the error lines. The sound pair must give none; the theory then plants one slip in
 * one of the two texts and expects exactly one line for it. Line and column numbers in the
 * expected text depend on the layout of Part and Screen, so moving anything there shifts them.
 */
namespace Engine.Tests.SceneFiles;

/// <summary>The checker in an editor's loop: each error at its file, line and column, misspelt names with the nearest known one.</summary>
public class SceneCheckEditorTests
{
    static SceneCheckEditorTests() => SceneLoader.RegisterAssembly(typeof(SceneCheckEditorTests).Assembly);

    private static string[] Check(string screen, string part)
    {
        var files = new MemoryContentSource()
            .Add("scenes/screen.yaml", screen)
            .Add("scenes/parts/part.yaml", part);
        var output = new StringWriter();
        var summary = new StringWriter();
        // In this format the errors go to the first writer and the summary to the second, so an
        // editor can read the first as nothing but errors. The exit code must be 1 exactly when
        // something was written there.
        int code = SceneChecker.Run(new ContentLibrary(files), output, summary, SceneCheckFormat.Editor, "content");
        Assert.Equal(output.ToString().Length == 0 ? 0 : 1, code);
        Assert.StartsWith("Scene check: 2 scene file(s)", summary.ToString());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private const string Part = """
        partial: true
        objects:
          - name: Label
            rect: { size: [100, 20] }
            components:
              - { type: TextField, Text: Hi, Alignment: Center }
              - { type: Button, OnClick: [{ target: //Screen/Panel, method: Click }] }
        """;

    private const string Screen = """
        objects:
          - name: Screen
            rect: { stretch: true }
            children:
              - name: Panel
                rect: { stretch: true }
                components:
                  - { type: Button }
              - include: scenes/parts/part.yaml
        """;

    [Fact]
    public void A_sound_screen_and_its_part_give_no_lines() => Assert.Empty(Check(Screen, Part));

    [Theory]
    // where the slip is, what it becomes, the line the editor gets
    [InlineData("part", "Alignment: Center", "Alignment: Centre",
        "content/scenes/parts/part.yaml:6:49: error: \"Centre\" is not a member of TextAlignment (nearest: \"Center\") (known: TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight)")]
    [InlineData("part", "Text: Hi", "Txet: Hi", "content/scenes/parts/part.yaml:6:28: error: unknown field: TextField has no public field \"Txet\" (nearest: \"Text\")")]
    [InlineData("part", "Text: Hi", "fontsize: 3", "content/scenes/parts/part.yaml:6:28: error: unknown field: TextField has no public field \"fontsize\" (nearest: \"FontSize\")")]
    [InlineData("part", "Text: Hi", "Zzz: 3", "content/scenes/parts/part.yaml:6:28: error: unknown field: TextField has no public field \"Zzz\"")]
    [InlineData("part", "type: Button", "type: Buton", "content/scenes/parts/part.yaml:7:17: error: unknown type: there is no component type \"Buton\" (nearest: \"Button\")")]
    [InlineData("part", "//Screen/Panel", "//Screen/Pannel",
        "content/scenes/parts/part.yaml:7:45: error: unresolved reference \"//Screen/Pannel\": Screen has no child \"Pannel\" (nearest: \"Panel\")")]
    [InlineData("screen", "rect: { stretch: true }\n    children", "rect: { stretch: true }\n    chidren", "content/scenes/screen.yaml:4:5: error: an object has no key \"chidren\" (nearest: \"children\")")]
    public void Each_error_is_one_line_at_its_file_line_and_column(string where, string from, string to, string line)
    {
        // The other text stays sound, so the single error must come from the slip. If the searched
        // text is not found, nothing changes and Assert.Single fails on an empty list.
        var lines = where == "part" ? Check(Screen, Part.Replace(from, to)) : Check(Screen.Replace(from, to), Part);
        var only = Assert.Single(lines);
        // An object's keys are listed after the nearest one; the list is the loader's business.
        Assert.Equal(line, only.Contains(" (known: name", StringComparison.Ordinal) ? only[..only.IndexOf(" (known: name", StringComparison.Ordinal)] : only);
    }
}
