/*
 * Starts the built program as a separate process and checks its exit code and what it prints in
 * the cases that end without a window. Run does the launching for each test and returns the code
 * with both output streams. Wrong command lines end with 2, while broken scenes, broken settings
 * and a missing display end with 1. Tests that get as far as reading user settings point the XDG
 * folders at a temporary home, so the machine's own settings and data play no part.
 */
using System.Diagnostics;

namespace Brimtoll.Desktop.Tests.App;

/// <summary>The program's exits that need no window: usage, scene check, settings errors.</summary>
public class ProgramExitTests
{
    /// <summary>
    /// Runs the program to its end with the given arguments; env may be null when nothing needs to
    /// be added to the inherited environment.
    /// </summary>
    private static (int Code, string Out, string Err) Run(IDictionary<string, string>? env, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet", new[] { Repo.Program }.Concat(args))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // No display: anything that tried to open a window would fail, not pop up.
        info.Environment.Remove("DISPLAY");
        // Applied after DISPLAY is removed, so a caller's own values have the last word.
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
            info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both streams are read while the program runs. If the wait came first, a program that
        // filled one pipe would block on writing and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30000), "the program did not exit");
        return (p.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData(2, "unknown option \"--nope\"", "--nope")]
    [InlineData(2, "--frames needs a whole number", "--frames", "-1")]
    [InlineData(2, "the content folder \"/no/such/folder\" does not exist", "--content", "/no/such/folder")]
    public void Bad_command_lines_print_usage_and_fail(int code, string message, params string[] args)
    {
        var (exit, _, err) = Run(null, args);
        Assert.Equal(code, exit);
        Assert.Contains(message, err);
        // A missing content folder is a well-formed command line with a wrong path, so the usage
        // text is not required for it.
        if (!message.StartsWith("the content folder", StringComparison.Ordinal))
            Assert.Contains("Usage: Brimtoll.Desktop", err);
    }

    [Theory]
    [InlineData("--control")]
    [InlineData("--bench")]
    public void The_game_leaves_the_test_mode_and_the_benchmark_to_the_test_host(string option)
    {
        var (exit, output, err) = Run(null, option, "--content", Repo.Content);
        // Standard output must stay empty: the refusal goes to the error stream only.
        Assert.Equal((2, ""), (exit, output));
        Assert.Contains($"error: {option} runs in the test host (src/Brimtoll.Desktop.TestHost), not in the game.", err);
        // Nor does the game carry the host's code: its effects for the window tests, its benchmark.
        Assert.DoesNotContain(typeof(Brimtoll.Desktop.Program).Assembly.GetTypes(), t => t.Name is "TestInvertSwap" or "ControlChannel" or "FrameBench" or "HandDrawnScreen");
    }

    [Fact]
    public void Help_and_check_exit_cleanly()
    {
        var help = Run(null, "--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--scene NAME", help.Out);
        var check = Run(null, "--check", "--content", Repo.Content);
        Assert.Equal(0, check.Code);
        Assert.Matches(@"Scene check: \d+ scene file\(s\), no errors\.", check.Out);
    }

    [Fact]
    public void Version_prints_the_version_of_the_build_and_exits()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(Repo.Root, "Directory.Build.props"));
        // The expected version is read from the build properties, so raising it there needs no
        // change here. Single fails if the file ever holds two Version elements.
        var version = props.Descendants("Version").Single().Value;
        var run = Run(null, "--version");
        Assert.Equal(0, run.Code);
        Assert.Equal($"Brimtoll Cards {version}\n", run.Out.Replace("\r\n", "\n"));
        Assert.Equal("", run.Err);
    }

    public static TheoryData<string, string> BrokenScenes => new()
    {
        // the scene file, where its error is
        { "objects:\n  - name: A\n    components:\n      - type: NoSuchThing\n", "scenes/bad.yaml:4: unknown type" },
        // An alias of its own ancestor, and brackets 80,000 deep: both once overflowed the stack and ended the check.
        { "objects: &o\n- name: A\n  children: *o\n", "scenes/bad.yaml:3: YAML aliases" },
        { "objects: " + new string('[', 80_000), "scenes/bad.yaml:1: the file is nested deeper than 256 levels" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_fails_the_check_with_file_and_line(string scene, string error)
    {
        var dir = Directory.CreateTempSubdirectory("brimtoll-check-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            // With the real settings in place, the scene is the only thing wrong in the folder.
            File.Copy(Path.Combine(Repo.Content, "settings.ini"), Path.Combine(dir.FullName, "settings.ini"));
            File.WriteAllText(Path.Combine(dir.FullName, "scenes", "bad.yaml"), scene);
            var (code, _, err) = Run(null, "--check", "--content", dir.FullName);
            Assert.Equal(1, code);
            Assert.Contains(error, err);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_instead_of_crashing()
    {
        var home = Directory.CreateTempSubdirectory("brimtoll-nodisplay-");
        try
        {
            var (code, _, err) = Run(new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = home.FullName, ["XDG_DATA_HOME"] = home.FullName },
                "--content", Repo.Content, "--frames", "1");
            Assert.Equal(1, code);
            // Single is the real check here: a stack trace would add lines and fail it.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The suggested command repeats the arguments of this run, so they must match those
            // passed above, in the same order.
            Assert.Equal($"error: there is no display to open the window on (DISPLAY is not set). Without a desktop, run it under Xvfb: " +
                $"xvfb-run -a dotnet run --project src/Brimtoll.Desktop -c Release -- --content {Repo.Content} --frames 1", line);
        }
        finally
        {
            home.Delete(true);
        }
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_does_not_exist_is_refused_before_anything_starts()
    {
        // Both paths are sound apart from the missing folder, so the refusal comes from the
        // screenshot option and not from the content.
        var (code, _, err) = Run(null, "--content", Repo.Content, "--screenshot", "/no/such/folder/shot.png");
        Assert.Equal(2, code);
        Assert.Contains("error: --screenshot: the folder /no/such/folder does not exist.", err);
        Assert.False(Directory.Exists("/no/such/folder"));
    }

    [Fact]
    public void A_user_settings_file_that_does_not_parse_stops_the_start_naming_file_and_line()
    {
        var home = Directory.CreateTempSubdirectory("brimtoll-settings-");
        try
        {
            var config = Path.Combine(home.FullName, "brimtoll");
            Directory.CreateDirectory(config);
            var file = Path.Combine(config, "settings.ini");
            File.WriteAllText(file, "[window]\nfps = 30\nthis line is not a setting\n");
            var (code, _, err) = Run(new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = home.FullName, ["XDG_DATA_HOME"] = home.FullName },
                "--content", Repo.Content);
            Assert.Equal(1, code);
            Assert.Contains($"error: {file} line 3: expected 'name = value'", err);
        }
        finally
        {
            home.Delete(true);
        }
    }
}
