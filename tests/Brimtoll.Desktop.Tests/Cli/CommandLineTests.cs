/*
 * Checks how command-line arguments become an options object or an error message, and how a screen
 * name becomes a path under scenes. Parse returns null for arguments it refuses and gives the
 * reason through its out parameter, so the accepted cases discard that message and the refused
 * ones compare it word for word. A changed default or message in the parser has to be changed here
 * too.
 */
using Brimtoll.Desktop.App;
using Brimtoll.Desktop.Cli;

namespace Brimtoll.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        var o = CommandLine.Parse(new[] { "--scene", "tests/button", "--content", "c", "--size", "800x600", "--control" }, out _)!;
        Assert.Equal(("tests/button", "c", (800, 600), true), (o.Scene, o.Content, o.Size!.Value, o.Control));
        Assert.Equal(Options.DefaultScene, CommandLine.Parse(Array.Empty<string>(), out _)!.Scene);
        Assert.True(CommandLine.Parse(new[] { "--check" }, out _)!.Check);
        Assert.True(CommandLine.Parse(new[] { "--help" }, out _)!.Help);
        Assert.True(CommandLine.Parse(new[] { "--version" }, out _)!.Version);

        var shot = CommandLine.Parse(new[] { "--screenshot", "a.png" }, out _)!;
        // No --frames is given here, so 3 is the frame count a screenshot run gets without one.
        Assert.Equal(("a.png", 3), (shot.Screenshot, shot.Frames));
        var texts = CommandLine.Parse(new[] { "--frames", "10", "--texts" }, out _)!;
        Assert.Equal((10, true), (texts.Frames, texts.PrintTexts));
        // If Parse returned null, the pattern would fail and the tuple would be (false, 0), so the
        // comparison fails instead of throwing.
        Assert.Equal((true, 250), CommandLine.Parse(new[] { "--bench", "250" }, out _) is { } b ? (b.Bench, b.BenchFrames) : default);
        Assert.Equal(1000, CommandLine.Parse(new[] { "--bench" }, out _)!.BenchFrames);

        Assert.True(CommandLine.Parse(new[] { "--watch" }, out _)!.Watch);
        Assert.Equal("a.session", CommandLine.Parse(new[] { "--record", "a.session" }, out _)!.Record);
        // --texts is accepted beside --replay without --frames; alone it is refused in the cases
        // below.
        var replay = CommandLine.Parse(new[] { "--replay", "a.session", "--texts" }, out _)!;
        Assert.Equal(("a.session", true), (replay.Replay, replay.PrintTexts));
        Assert.Equal(Engine.SceneCheckFormat.Editor, CommandLine.Parse(new[] { "--check", "--format", "editor" }, out _)!.CheckFormat);
    }

    /// <summary>
    /// The first string is the expected message and the rest become the arguments. "--scene
    /// --check" shows that a following option is not taken as the value, and 10x10 is well formed
    /// but below the limit of 100.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--fast\"", "--fast")]
    [InlineData("unknown option \"scene\"", "scene")]
    [InlineData("--scene needs a screen name", "--scene")]
    [InlineData("--scene needs a screen name", "--scene", "--check")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "x")]
    [InlineData("--size needs WIDTHxHEIGHT from 100 to 16384 each, such as 540x960", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT from 100 to 16384 each, such as 540x960", "--size", "10x10")]
    [InlineData("--texts needs --frames or --replay", "--texts")]
    [InlineData("--format needs text or editor", "--check", "--format", "json")]
    [InlineData("--format goes with --check", "--format", "editor")]
    [InlineData("--record needs a file name", "--record")]
    [InlineData("--record goes without --watch: a reload is not recorded, so the replay would not follow it", "--record", "a.session", "--watch")]
    [InlineData("--replay plays a recording as it was: it goes with none of --record, --control, --bench and --watch", "--replay", "a.session", "--watch")]
    [InlineData("--screenshot needs a file name", "--screenshot")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The scenes/ prefix and the .yaml ending are added only where missing: "menu.yml" keeps its
    /// ending and gains the folder, while "scenes/game.yaml" passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("sample", "scenes/sample.yaml")]
    [InlineData("tests/button", "scenes/tests/button.yaml")]
    [InlineData("scenes/game.yaml", "scenes/game.yaml")]
    [InlineData("menu.yml", "scenes/menu.yml")]
    public void Screen_names_are_files_under_scenes(string name, string path) => Assert.Equal(path, ContentFolder.ScenePath(name));
}
