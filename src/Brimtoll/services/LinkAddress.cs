namespace Brimtoll;

/// <summary>
/// Which addresses a link may open: absolute addresses with the scheme http, https or market (a store link).
/// file:, javascript:, mailto:, tel: and lookalikes such as "httpx:" are not opened.
/// </summary>
public static class LinkAddress
{
    public const string MarketScheme = "market";

    public static bool IsOpenable(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == MarketScheme)
        && (uri.Scheme == MarketScheme || uri.Host.Length > 0)
        && uri.UserInfo.Length == 0;

    public static bool IsStoreLink(string address) => Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == MarketScheme;

    /// <summary>The scheme for a log line (up to the first ':' and at most 16 characters), or "none".</summary>
    public static string SchemeOf(string address)
    {
        int colon = address.IndexOf(':');
        if (colon <= 0)
            return "none";
        var scheme = address[..Math.Min(colon, 16)];
        return new string(scheme.Where(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.').ToArray());
    }
}
