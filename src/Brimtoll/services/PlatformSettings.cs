using Engine;

namespace Brimtoll;

/// <summary>
/// The platform services' deployment settings ([app], [adverts], [review], [links] in <c>content/settings.ini</c>).
/// A settings file that does not declare one (an older deployment's, a test's) gets the shipped default.
/// </summary>
public static class PlatformSettings
{
    public const string DefaultAppId = "org.brimtoll.cards";
    public const string DefaultAdvertsId = "brimtoll-house";
    public const string DefaultAdvertScene = "scenes/adverts/house.yaml";

    public static string AppId(SettingsService? settings) => Text(settings, GameSettings.AppId, DefaultAppId);

    public static string AdvertsId(SettingsService? settings) => Text(settings, GameSettings.AdvertsId, DefaultAdvertsId);

    public static string AdvertScene(SettingsService? settings) => Text(settings, GameSettings.AdvertsScene, DefaultAdvertScene);

    public static bool ReviewEnabled(SettingsService? settings) => settings is not null && settings.Has(GameSettings.ReviewEnabled) && settings.GetBool(GameSettings.ReviewEnabled);

    /// <summary>The web page a store link opens on the desktop: the setting, else the maker's web site.</summary>
    public static string StorePage(SettingsService settings)
    {
        string page = settings.Has(GameSettings.LinksStorePage) ? settings.GetString(GameSettings.LinksStorePage).Trim() : "";
        if (page.Length == 0)
            return WebSettings.SiteOf(settings);
        if (!Uri.TryCreate(page, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw settings.Invalid(GameSettings.LinksStorePage, "an http or https address, such as https://brimtoll.example/decks, or empty for the maker's web site");
        return page;
    }

    /// <summary>Fails, as at start-up, when one of these settings has the wrong form.</summary>
    public static void Check(SettingsService settings)
    {
        StorePage(settings);
        if (settings.Has(GameSettings.ReviewEnabled))
            settings.GetBool(GameSettings.ReviewEnabled);
        if (AppId(settings).Length == 0)
            throw settings.Invalid(GameSettings.AppId, "the application's identifier, such as org.brimtoll.cards");
    }

    /// <summary>The application identifier of the current runtime: its <see cref="ApplicationInfo"/>, else its settings.</summary>
    public static string CurrentAppId()
    {
        if (!Runtime.HasCurrent)
            return DefaultAppId;
        var services = Runtime.Current.Services;
        return services.Get<ApplicationInfo>()?.Identifier ?? AppId(services.Get<SettingsService>());
    }

    private static string Text(SettingsService? settings, string key, string fallback)
    {
        if (settings is null || !settings.Has(key))
            return fallback;
        string value = settings.GetString(key).Trim();
        return value.Length == 0 ? fallback : value;
    }
}
