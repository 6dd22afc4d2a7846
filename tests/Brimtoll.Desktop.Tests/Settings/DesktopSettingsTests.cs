/*
 * Checks how DesktopSettings.From reads window, font, anti-aliasing and motion values, and how
 * SystemMotion finds the desktop's own wish for less motion. Most cases start from the shipped
 * settings file and swap one line of it, so they also depend on the exact text of that file.
 * Refused values must raise a SettingsException that names the setting. Tests that need files on
 * disk make a temporary folder and delete it in a finally block.
 */
using Brimtoll.Desktop.Settings;
using Engine;

namespace Brimtoll.Desktop.Tests.Settings;

public class DesktopSettingsTests
{
    /// <summary>
    /// Read anew on each use. The Replace calls below look for texts such as "antialiasing = 0"; if
    /// the shipped file spells them differently, they change nothing and the test sees the default.
    /// </summary>
    private static string Defaults => File.ReadAllText(Path.Combine(Repo.Content, "settings.ini"));

    [Fact]
    public void The_shipped_defaults_are_a_portrait_window_at_60_frames_with_vsync()
    {
        var s = DesktopSettings.From(SettingsService.FromText(Defaults, "settings.ini"), "/c");
        Assert.Equal(new DesktopSettings(540, 960, 60, true, true, null, null, null, false), s);
    }

    [Fact]
    public void Environment_overrides_and_font_paths_are_taken()
    {
        var dir = Directory.CreateTempSubdirectory("brimtoll-settings-");
        try
        {
            var defaults = Path.Combine(dir.FullName, "settings.ini");
            File.WriteAllText(defaults, Defaults);
            // A variable is the prefix, the section and the key in capitals, so
            // BRIMTOLL_WINDOW_FPS overrides fps under [window].
            var env = new Dictionary<string, string>
            {
                ["BRIMTOLL_WINDOW_FPS"] = "0",
                ["BRIMTOLL_WINDOW_VSYNC"] = "false",
                ["BRIMTOLL_TEXT_FONT"] = "fonts/x.ttf",
                ["BRIMTOLL_TEXT_FONT_BOLD"] = "/abs/b.ttf",
            };
            using var _ = Log.Capture();
            var s = DesktopSettings.From(SettingsService.Load(defaults, null, "BRIMTOLL_", env), "/content");
            // A relative font path is joined to the content folder, and an absolute one is kept.
            // An fps of 0 is valid and means no limit.
            Assert.Equal((0, false, "/content/fonts/x.ttf", "/abs/b.ttf"), (s.TargetFps, s.VSync, s.Font, s.BoldFont));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Theory]
    [InlineData("width = 50", "window.width", "a width in pixels from 100 to 16384")]
    [InlineData("height = 20000", "window.height", "a height in pixels from 100 to 16384")]
    [InlineData("fps = -1", "window.fps", "frames per second from 1 to 1000, or 0 for no limit")]
    [InlineData("fps = fast", "window.fps", "a whole number")]
    [InlineData("vsync = yes", "window.vsync", "true or false")]
    [InlineData("antialiasing = 2", "window.antialiasing", "0 (off) or 4 (samples per pixel)")]
    public void Bad_values_name_the_setting_and_where_it_came_from(string line, string key, string expected)
    {
        var name = line.Split(' ')[0];
        // The line is replaced in place, found by the name before the first space: "width = 50"
        // takes over the line starting "width =". The number of lines stays the same, so the error
        // can still point to the right one.
        var text = string.Join('\n', Defaults.Split('\n').Select(l => l.StartsWith(name + " =", StringComparison.Ordinal) ? line : l));
        var ex = Assert.Throws<SettingsException>(() => DesktopSettings.From(SettingsService.FromText(text, "settings.ini"), "/c"));
        // The line number itself is left out of the check, so settings may move within the file.
        Assert.StartsWith($"The setting '{key}' (settings.ini line ", ex.Message);
        Assert.EndsWith($"must be {expected}.", ex.Message);
    }

    [Fact]
    public void Anti_aliasing_is_four_samples_or_none_and_undeclared_none()
    {
        Assert.Equal(4, DesktopSettings.From(SettingsService.FromText(Defaults.Replace("antialiasing = 0", "antialiasing = 4"), "settings.ini"), "/c").AntiAliasing);
        // Replacing the line with nothing leaves the setting undeclared, which reads as 0 and not
        // as an error.
        Assert.Equal(0, DesktopSettings.From(SettingsService.FromText(Defaults.Replace("antialiasing = 0", ""), "settings.ini"), "/c").AntiAliasing);
    }

    /// <summary>
    /// Auto becomes null, leaving the choice open, and "False" shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData("auto", null)]
    [InlineData("true", true)]
    [InlineData("False", false)]
    public void Reduced_motion_is_auto_true_or_false(string value, bool? expected)
    {
        var s = DesktopSettings.From(SettingsService.FromText(Defaults.Replace("reduce = auto", "reduce = " + value), "settings.ini"), "/c");
        Assert.Equal(expected, s.ReduceMotion);
    }

    [Fact]
    public void Reduced_motion_of_another_value_is_refused_naming_the_setting()
    {
        var ex = Assert.Throws<SettingsException>(() => DesktopSettings.From(SettingsService.FromText(Defaults.Replace("reduce = auto", "reduce = sometimes"), "settings.ini"), "/c"));
        Assert.Contains("motion.reduce", ex.Message);
    }

    [Fact]
    public void The_desktops_wish_for_less_motion_is_read_from_gtk_and_kde_settings()
    {
        var dir = Directory.CreateTempSubdirectory("brimtoll-motion-");
        try
        {
            // No settings file exists yet, so the answer is null, meaning unknown, and not false.
            // GNOME is not asked, so the machine running the test does not decide the result.
            Assert.Null(SystemMotion.Read(dir.FullName, askGnome: false));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "gtk-3.0"));
            File.WriteAllText(Path.Combine(dir.FullName, "kdeglobals"), "[KDE]\nAnimationDurationFactor=0\n");
            // A duration factor of 0 means no animation, hence a wish for less motion.
            Assert.Equal((true, "kdeglobals"), SystemMotion.Read(dir.FullName, askGnome: false));
            File.WriteAllText(Path.Combine(dir.FullName, "gtk-3.0", "settings.ini"), "[Settings]\ngtk-theme-name = Adwaita\ngtk-enable-animations = 1\n");
            // The kdeglobals file still asks for less motion, but the GTK file is preferred once
            // it has the key. The answer is the reverse of the key: animations on gives false.
            Assert.Equal((false, "gtk-3.0/settings.ini"), SystemMotion.Read(dir.FullName, askGnome: false));
            File.WriteAllText(Path.Combine(dir.FullName, "gtk-3.0", "settings.ini"), "[Settings]\ngtk-enable-animations=false\n");
            // Also covers the other spelling, with "false" in place of a number and no spaces
            // around the equals sign.
            Assert.Equal((true, "gtk-3.0/settings.ini"), SystemMotion.Read(dir.FullName, askGnome: false));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
