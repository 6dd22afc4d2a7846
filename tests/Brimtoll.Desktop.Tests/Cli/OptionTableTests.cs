/*
 * Keeps the option table, the README and the usage text in step, and checks the limits of --size
 * through the parser. The README test reads the file from the repository, so a changed option
 * fails it until the README is updated.
 */
using Brimtoll.Desktop.Cli;

namespace Brimtoll.Desktop.Tests.Cli;

public class OptionTableTests
{
    [Fact]
    public void The_readme_shows_the_options_table_the_program_knows()
    {
        var readme = File.ReadAllText(Path.Combine(Repo.Root, "README.md")).Replace("\r\n", "\n");
        // Copy OptionTable.Markdown() into the README when an option changes.
        Assert.Contains(OptionTable.Markdown(), readme);
    }

    [Fact]
    public void The_usage_lists_every_option_with_its_argument_and_how_to_pass_it_through_dotnet()
    {
        // The space after the option and its argument keeps a longer name from matching as a mere
        // prefix.
        foreach (var row in OptionTable.Rows)
            Assert.Contains("  " + (row.Argument.Length == 0 ? row.Option : row.Option + " " + row.Argument) + " ", CommandLine.Usage);
        Assert.Contains("dotnet run --project src/Brimtoll.Desktop -c Release -- [options]", CommandLine.Usage);
        Assert.DoesNotContain("`", CommandLine.Usage);
    }

    /// <summary>
    /// Both limits are inclusive: 100 and 16384 pass, 99 and 16385 fail, and one side out of range
    /// refuses the whole size.
    /// </summary>
    [Theory]
    [InlineData("100x100", true)]
    [InlineData("16384x16384", true)]
    [InlineData("20000x100", false)]
    [InlineData("540x16385", false)]
    [InlineData("99x960", false)]
    public void Window_sizes_on_the_command_line_keep_the_settings_limits(string size, bool accepted)
    {
        var options = CommandLine.Parse(["--size", size], out var error);
        Assert.Equal(accepted, options is not null);
        if (!accepted)
            Assert.Equal("--size needs WIDTHxHEIGHT from 100 to 16384 each, such as 540x960", error);
    }
}
