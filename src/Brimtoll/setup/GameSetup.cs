using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Start-up wiring of settings, preferences and the web client. The program does, in order:
/// <code>
/// var settings = GameSetup.LoadSettings(contentFolder);         // content/settings.ini, user file, BRIMTOLL_* variables
/// GameSetup.AttachPreferences(runtime, settings);              // SQLite file in the user's data folder
/// GameSetup.AttachWebClient(runtime, settings);                // one HTTP client for every request
/// </code>
/// Tests attach a memory store instead: <c>GameSetup.AttachPreferences(runtime, settings, new MemoryKeyValueStore())</c>.
/// Every problem found here (a settings file that does not parse, a store key, server origin or web setting of the
/// wrong form, a corrupt or busy store file) is an exception at start-up, before any screen runs.
/// </summary>
public static class GameSetup
{
    /// <summary>
    /// Reads <c>settings.ini</c> from the content folder, the user's <c>settings.ini</c> from their settings folder
    /// (XDG on Linux) and the <c>BRIMTOLL_</c> environment variables, and checks the game's own settings.
    /// </summary>
    public static SettingsService LoadSettings(string contentFolder, string? userSettingsPath = null, IDictionary? environment = null)
    {
        userSettingsPath ??= Path.Combine(AppFolders.ConfigDirectory(GameSettings.AppName), GameSettings.FileName);
        var settings = SettingsService.Load(Path.Combine(contentFolder, GameSettings.FileName), userSettingsPath, GameSettings.EnvironmentPrefix, environment, GameSettings.OtherEnvironmentVariables);
        Check(settings);
        return settings;
    }

    /// <summary>Fails, as at start-up, when a game setting has the wrong form.</summary>
    public static void Check(SettingsService settings)
    {
        StoreCipher.FromSettings(settings).Dispose();
        ServerEndpoint.Of(settings);
        WebSettings.Check(settings);
        ImageDownloadLimits.MaxBytes(settings);
        ServerAnswerEntries.MaxEntries(settings);
        PingHost.Of(settings);
        PlatformSettings.Check(settings);
    }

    /// <summary>
    /// Attaches the settings and the preference store to the runtime. Without <paramref name="store"/> the durable
    /// store is opened (<c>preferences.db</c> in the user's data folder, or <paramref name="storePath"/>).
    /// The runtime disposes both when it is disposed.
    /// </summary>
    public static PreferenceService AttachPreferences(Runtime runtime, SettingsService settings, IKeyValueStore? store = null, string? storePath = null)
    {
        var cipher = StoreCipher.FromSettings(settings);
        try
        {
            store ??= SqliteKeyValueStore.Open(storePath ?? Path.Combine(AppFolders.DataDirectory(GameSettings.AppName), GameSettings.StoreFileName));
        }
        catch
        {
            cipher.Dispose();
            throw;
        }
        var preferences = new PreferenceService(store, cipher);
        runtime.Services.Set(settings);
        runtime.Services.Set(preferences);
        return preferences;
    }

    /// <summary>
    /// Attaches the web client that every server request, connection check and image download goes through, with
    /// the hosts the settings allow over plain http. The runtime disposes it when it is disposed.
    /// </summary>
    public static WebClient AttachWebClient(Runtime runtime, SettingsService settings)
    {
        var client = new WebClient(WebSettings.OptionsOf(settings));
        runtime.Services.Set(client);
        return client;
    }
}
