using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>The server request endpoint: the deployment's origin followed by the game's fixed request path.</summary>
public static class ServerEndpoint
{
    // One reference, replaced whole: runtimes on other threads may ask at the same time.
    private static Last? _last;

    private sealed record Last(SettingsService Settings, int Version, string Url);

    /// <summary>The endpoint the settings name; a setting of the wrong form is a <see cref="SettingsException"/>.</summary>
    public static string Of(SettingsService settings)
    {
        if (_last is { } last && ReferenceEquals(last.Settings, settings) && last.Version == settings.Version)
            return last.Url;
        string origin = settings.GetString(GameSettings.ServerOrigin);
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw settings.Invalid(GameSettings.ServerOrigin, "an http or https address without a path, such as http://127.0.0.1:5311");
        string url = uri.GetLeftPart(UriPartial.Authority) + WireFormat.RequestPath;
        _last = new Last(settings, settings.Version, url);
        return url;
    }
}
