using System.Collections;
using Engine;

namespace Brimtoll.Tests.Setup;

public sealed class GameSetupTests : IDisposable
{
    private const string KeyA = "first key: 32 ASCII characters!!";
    private const string KeyB = "second key, also 32 characters..";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brimtoll-setup-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink _log = Log.Capture();
    // Each world captures the log while it lives; its lines are gathered here before it goes.
    private readonly List<string> _worldLines = new();

    private IEnumerable<string> LogLines => _log.Entries.Select(e => e.Message).Concat(_worldLines);

    private void Gather(World w) => _worldLines.AddRange(w.Log.Entries.Select(e => e.Message));

    public GameSetupTests() => Directory.CreateDirectory(_folder);

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, GameSettings.FileName)))
                return content;
        }
        throw new InvalidOperationException("The repository's content folder was not found.");
    }

    private string Content(string key)
    {
        string content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, GameSettings.FileName), $"[server]\norigin = http://127.0.0.1:5311\n[store]\nkey = {key}\n");
        return content;
    }

    private string NoUserFile => Path.Combine(_folder, "no-user-settings.ini");

    [Fact]
    public void The_shipped_settings_hold_a_good_store_key_and_the_reference_server()
    {
        var settings = GameSetup.LoadSettings(RepositoryContent(), NoUserFile, new Hashtable());
        Assert.Null(StoreCipher.KeyProblem(settings.GetString(GameSettings.StoreKey)));
        using var w = new World();
        w.Runtime.Services.Set(settings);
        Assert.Equal(Helper.DefaultWebUrl, Helper.WebUrl);
    }

    [Theory]
    [InlineData("file", "0123456789012345678901234567890", "has 31 characters instead of 32")]
    [InlineData("file", "012345678901234567890123456789012", "has 33 characters instead of 32")]
    [InlineData("file", "", "has 0 characters instead of 32")]
    [InlineData("file", "ключ-ключ-ключ-ключ-ключ-ключ-кл", "holds a character that is not printable ASCII")]
    [InlineData("user", "short user key", "has 14 characters instead of 32")]
    [InlineData("env", "short env key", "has 13 characters instead of 32")]
    public void A_store_key_of_the_wrong_form_stops_the_start_up_without_showing_it(string where, string key, string problem)
    {
        string content = Content(where == "file" ? key : KeyA);
        string user = Path.Combine(_folder, "user.ini");
        File.WriteAllText(user, where == "user" ? $"[store]\nkey = {key}\n" : "");
        var env = where == "env" ? new Hashtable { ["BRIMTOLL_STORE_KEY"] = key } : new Hashtable();

        var e = Assert.Throws<SettingsException>(() => GameSetup.LoadSettings(content, user, env));

        string source = where switch
        {
            "file" => Path.Combine(content, "settings.ini") + " line 4",
            "user" => user + " line 2",
            _ => "environment variable BRIMTOLL_STORE_KEY",
        };
        Assert.Equal($"The setting 'store.key' ({source}) must be 32 ASCII characters, but it {problem}.", e.Message);
        Assert.All(LogLines, line => Assert.DoesNotContain(key.Length > 0 ? key : KeyA, line));
    }

    [Theory]
    [InlineData(null, 4096)]
    [InlineData("1", 1)]
    [InlineData("6144", 6144)]
    [InlineData("0", -1)]
    [InlineData("6145", -1)]
    [InlineData("lots", -1)]
    public void The_answer_entry_cap_ships_at_4096_and_a_value_out_of_range_stops_the_start_up(string? value, int cap)
    {
        var environment = value is null ? new Hashtable() : new Hashtable { ["BRIMTOLL_STORE_MAX_ANSWER_ENTRIES"] = value };
        if (cap < 0)
        {
            var e = Assert.Throws<SettingsException>(() => GameSetup.LoadSettings(RepositoryContent(), NoUserFile, environment));
            Assert.Contains("'store.max-answer-entries' (environment variable BRIMTOLL_STORE_MAX_ANSWER_ENTRIES)", e.Message);
            return;
        }
        Assert.Equal(cap, ServerAnswerEntries.MaxEntries(GameSetup.LoadSettings(RepositoryContent(), NoUserFile, environment)));
        Assert.Equal(ServerAnswerEntries.DefaultMaxEntries, ServerAnswerEntries.MaxEntries(null));
    }

    [Fact]
    public void Preferences_survive_a_restart_in_the_store_file_and_need_the_same_key()
    {
        string content = Content(KeyA);
        string storePath = Path.Combine(_folder, "data", GameSettings.StoreFileName);

        using (var w = new World())
        {
            GameSetup.AttachPreferences(w.Runtime, GameSetup.LoadSettings(content, NoUserFile, new Hashtable()), storePath: storePath);
            PreferenceStore.SetString("userId", "u-1234567890");
            PreferenceStore.SetInt("count", 3);
            Gather(w);
        }

        using (var w = new World())
        {
            GameSetup.AttachPreferences(w.Runtime, GameSetup.LoadSettings(content, NoUserFile, new Hashtable()), storePath: storePath);
            Assert.Equal("u-1234567890", PreferenceStore.GetString("userId", ""));
            Assert.Equal(3, PreferenceStore.GetInt("count"));
            Gather(w);
        }

        // The environment overrides the shipped key; entries written under another key do not decipher.
        using (var w = new World())
        {
            var env = new Hashtable { ["BRIMTOLL_STORE_KEY"] = KeyB };
            GameSetup.AttachPreferences(w.Runtime, GameSetup.LoadSettings(content, NoUserFile, env), storePath: storePath);
            Assert.False(PreferenceStore.HasKey("userId"));
            PreferenceStore.SetString("userId", "other");
            Gather(w);
        }

        Assert.NotEmpty(_worldLines);
        Assert.All(LogLines, line =>
        {
            Assert.DoesNotContain(KeyA, line);
            Assert.DoesNotContain(KeyB, line);
            Assert.DoesNotContain("u-1234567890", line);
        });
    }

    [Fact]
    public void A_store_file_held_by_another_copy_is_a_start_up_error()
    {
        string content = Content(KeyA);
        string storePath = Path.Combine(_folder, GameSettings.StoreFileName);
        using var first = new World();
        GameSetup.AttachPreferences(first.Runtime, GameSetup.LoadSettings(content, NoUserFile, new Hashtable()), storePath: storePath);

        using var second = new World();
        var e = Assert.Throws<StoreException>(() =>
            GameSetup.AttachPreferences(second.Runtime, GameSetup.LoadSettings(content, NoUserFile, new Hashtable()), storePath: storePath));
        Assert.Contains("in use by another running copy", e.Message);
        Assert.Null(second.Runtime.Services.Get<PreferenceService>());
    }

    public void Dispose()
    {
        _log.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }
}
