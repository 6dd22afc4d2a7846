using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>The server request endpoint: the deployment's origin followed by the game's fixed request path.</summary>
public static class ServerEndpoint
{
    private static (SettingsService Settings, int Version, string Url)? _last;

    /// <summary>The endpoint the settings name; a setting of the wrong form is a <see cref="SettingsException"/>.</summary>
    public static string Of(SettingsService settings)
    {
        if (_last is var (s, version, url) && ReferenceEquals(s, settings) && version == settings.Version)
            return url;
        string origin = settings.GetString(GameSettings.ServerOrigin);
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw settings.Invalid(GameSettings.ServerOrigin, "an http or https address without a path, such as http://127.0.0.1:5311");
        url = uri.GetLeftPart(UriPartial.Authority) + WireFormat.RequestPath;
        _last = (settings, settings.Version, url);
        return url;
    }
}
