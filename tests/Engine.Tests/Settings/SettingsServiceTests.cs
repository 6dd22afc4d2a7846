/*
 * Checks how settings are put together from a defaults file, an optional user file and environment
 * variables, with later sources overriding earlier ones. Defaults and Write create the files in a
 * temporary folder, and a Hashtable takes the place of the real environment. Other tests cover the
 * errors, which must name their source, and the rule that values stay out of logs and messages.
 * The log capture is opened before the test body runs, and Dispose closes it.
 */
using System.Collections;

namespace Engine.Tests.Settings;

public sealed class SettingsServiceTests : IDisposable
{
    /// <summary>
    /// A recognisable value that tests search for in log lines and error messages, to show that it
    /// did not leak.
    /// </summary>
    private const string Secret = "s3cr3t-value-never-to-be-logged!";
    private readonly TempFolder _folder = new();
    private readonly CapturingLogSink _log = Log.Capture();

    private string Defaults(string text = "") => Write("defaults.ini", $"""
        [store]
        key = {Secret}
        [server]
        origin = http://127.0.0.1:5311
        port = 5311
        verbose = false
        ratio = 0.5
        {text}
        """);

    private string Write(string name, string text)
    {
        string path = _folder.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void User_file_overrides_defaults_and_the_environment_overrides_both()
    {
        string user = Write("user.ini", "[server]\norigin = https://cards.example\nport = 443\n");
        var env = new Hashtable { ["TEST_SERVER_PORT"] = " 8443 ", ["TEST_STORE_KEY"] = "other", ["UNRELATED"] = "x" };

        var s = SettingsService.Load(Defaults(), user, "TEST_", env);

        Assert.Equal("https://cards.example", s.GetString("server.origin"));
        Assert.Equal($"{user} line 2", s.SourceOf("server.origin"));
        // The spaces around 8443 in the variable do not stop it from being read as a number.
        Assert.Equal(8443, s.GetInt("server.port"));
        // The key is looked up without regard to case, here with capitals although the file has
        // none.
        Assert.Equal("environment variable TEST_SERVER_PORT", s.SourceOf("Server.Port"));
        Assert.Equal("other", s.GetString("store.key"));
        Assert.False(s.GetBool("server.verbose"));
        Assert.Equal(0.5, s.GetDouble("server.ratio"));
    }

    [Fact]
    public void A_variable_with_the_prefix_that_names_no_setting_is_reported_once_with_the_nearest_one()
    {
        // PROT is a misspelling and the one to be reported. PORT is a real setting, TEST_DISPLAY
        // is excused through otherVariables, and OTHER_THING lacks the prefix.
        var env = new Hashtable { ["TEST_SERVER_PROT"] = "1", ["TEST_SERVER_PORT"] = "2", ["TEST_DISPLAY"] = ":0", ["OTHER_THING"] = "x" };

        var s = SettingsService.Load(Defaults(), null, "TEST_", env, otherVariables: ["TEST_DISPLAY"]);

        Assert.Equal(2, s.GetInt("server.port"));
        Assert.Equal(
            ["Settings: the environment variable TEST_SERVER_PROT names no setting and is ignored; did you mean TEST_SERVER_PORT (server.port)?"],
            _log.Errors);
    }

    [Fact]
    public void A_missing_user_file_leaves_the_defaults()
    {
        var s = SettingsService.Load(Defaults(), _folder.File("nowhere/settings.ini"), "TEST_", new Hashtable());
        Assert.Equal(Secret, s.GetString("store.key"));
        Assert.EndsWith("defaults.ini line 2", s.SourceOf("store.key"));
    }

    /// <summary>
    /// There is no row for a missing user file, because that is allowed. A kind of "missing"
    /// matches no branch below, so nothing is created at the path.
    /// </summary>
    [Theory]
    [InlineData("user", "fifo", "is not a regular file (a pipe or a device)")]
    [InlineData("user", "folder", "is a folder, not a file")]
    [InlineData("defaults", "fifo", "is not a regular file (a pipe or a device)")]
    [InlineData("defaults", "folder", "is a folder, not a file")]
    [InlineData("defaults", "missing", "does not exist")]
    // A gigabyte of settings ran the start out of memory: refused by its size before it is read.
    [InlineData("user", "1 GiB", "is larger than 1 MiB")]
    [InlineData("defaults", "1 GiB", "is larger than 1 MiB")]
    public void A_settings_path_that_is_no_file_is_an_error_naming_it_and_never_a_wait(string which, string kind, string expected)
    {
        string odd = _folder.File("odd.ini");
        if (kind == "fifo")
            _folder.Fifo("odd.ini");
        else if (kind == "folder")
            Directory.CreateDirectory(odd);
        else if (kind == "1 GiB")
        {
            using var huge = File.Create(odd);
            huge.SetLength(1L << 30); // sparse: nothing is written
        }
        string defaults = which == "defaults" ? odd : Defaults();
        // When the defaults are under test the user file simply does not exist, which is no error,
        // so the exception can come only from the odd path.
        string user = which == "user" ? odd : _folder.File("none.ini");

        // Opening a pipe to read can wait for a writer without end, so a limit of five seconds
        // makes that a failure instead of a hang.
        var e = TimeBox.Run(() => Assert.Throws<SettingsException>(() => SettingsService.Load(defaults, user, "TEST_", new Hashtable())),
            TimeSpan.FromSeconds(5), "loading the settings");
        Assert.Contains($"{odd} {expected}", e.Message);
    }

    [Theory]
    [InlineData("[server]\nprot = 1\n", "user.ini line 2: there is no setting 'server.prot'")]
    [InlineData("[server]\nport 1\n", "user.ini line 2: expected")]
    public void A_bad_user_file_is_an_error_naming_file_and_line(string userText, string expected)
    {
        string user = Write("user.ini", userText);
        var e = Assert.Throws<SettingsException>(() => SettingsService.Load(Defaults(), user, "TEST_", new Hashtable()));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_default_file_is_an_error()
    {
        var e = Assert.Throws<SettingsException>(() => SettingsService.Load(_folder.File("none.ini"), null, "TEST_", new Hashtable()));
        Assert.Contains("none.ini does not exist", e.Message);
    }

    [Theory]
    [InlineData("server.port", "int", "must be a whole number")]
    [InlineData("server.origin", "bool", "must be true or false")]
    [InlineData("store.key", "double", "must be a number")]
    [InlineData("server.nothing", "string", "There is no setting 'server.nothing'")]
    public void Typed_getters_reject_values_of_the_wrong_form_without_quoting_them(string key, string type, string expected)
    {
        var env = new Hashtable { ["TEST_SERVER_PORT"] = "eighty" };
        // Loading succeeds although the port is no number: the form of a value is checked when a
        // typed getter asks for it.
        var s = SettingsService.Load(Defaults(), null, "TEST_", env);

        var e = Assert.Throws<SettingsException>(() => _ = type switch
        {
            "int" => s.GetInt(key),
            "bool" => s.GetBool(key),
            "double" => s.GetDouble(key),
            _ => (object)s.GetString(key),
        });

        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("eighty", e.Message);
        Assert.DoesNotContain(Secret, e.Message);
    }

    [Fact]
    public void Loading_logs_where_settings_come_from_but_never_a_value()
    {
        // Contains the same marker as the default value, so a single search below catches a leak
        // from either source.
        var env = new Hashtable { ["TEST_STORE_KEY"] = "from-env-" + Secret };
        SettingsService.Load(Defaults(), null, "TEST_", env);

        var line = Assert.Single(_log.Infos);
        Assert.Contains("TEST_STORE_KEY", line);
        Assert.DoesNotContain(Secret, line);
        Assert.DoesNotContain("127.0.0.1", line);
    }

    /// <summary>
    /// Dots and hyphens both become underscores, so ads.video.unit-id ends in ADS_VIDEO_UNIT_ID.
    /// Two keys that differ only in those characters would share one variable name.
    /// </summary>
    [Theory]
    [InlineData("store.key", "BRIMTOLL_STORE_KEY")]
    [InlineData("ads.video.unit-id", "BRIMTOLL_ADS_VIDEO_UNIT_ID")]
    public void Environment_names_are_the_prefix_and_the_key_in_upper_case(string key, string name) =>
        Assert.Equal(name, SettingsService.EnvironmentName("BRIMTOLL_", key));

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }
}
