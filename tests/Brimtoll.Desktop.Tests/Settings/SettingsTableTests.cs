/*
 * Holds the README's settings table to what content/settings.ini declares: names parsed from the
 * ini file and rows matched in the README must agree one for one, and each row's environment
 * variable must follow from its setting's name.
 */
using System.Text.RegularExpressions;

namespace Brimtoll.Desktop.Tests.Settings;

public class SettingsTableTests
{
    /// <summary>Every setting content/settings.ini declares, as "section.name".</summary>
    private static List<string> Declared()
    {
        var names = new List<string>();
        string section = "";
        foreach (var raw in File.ReadAllLines(Path.Combine(Repo.Content, "settings.ini")))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';')
                continue;
            if (line.StartsWith('['))
                section = line.Trim('[', ']');
            else
                names.Add(section + "." + line[..line.IndexOf('=')].Trim());
        }
        return names;
    }

    [Fact]
    public void The_readme_has_a_row_for_every_declared_setting_with_its_environment_variable_and_no_other()
    {
        var readme = File.ReadAllText(Path.Combine(Repo.Root, "README.md"));
        // Only rows opening with two backticked cells match. ToDictionary throws on a repeated
        // name, so a setting listed twice fails the test too.
        var rows = Regex.Matches(readme, @"^\| `([a-z0-9.\-]+)` \| `(BRIMTOLL_[A-Z0-9_]+)` \|", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);

        Assert.Equal(Declared().Order(), rows.Keys.Order());
        // The variable is derived from the name: a setting "a.b-c" must be listed as
        // BRIMTOLL_A_B_C.
        foreach (var (name, variable) in rows)
            Assert.Equal("BRIMTOLL_" + name.ToUpperInvariant().Replace('.', '_').Replace('-', '_'), variable);
    }
}
