namespace Engine;

/// <summary>
/// Which addresses the web client talks to. Servers choose addresses (a new endpoint, image addresses, redirects),
/// so none is followed blindly: only absolute http and https addresses, and plain http only to a loopback host or
/// to a host named in <see cref="WebClientOptions.PlainHttpHosts"/>. The problem text names the scheme or host,
/// never the whole address.
/// </summary>
public sealed class WebAddressPolicy
{
    private readonly HashSet<string> _plainHttpHosts;

    public WebAddressPolicy(IEnumerable<string> plainHttpHosts) =>
        _plainHttpHosts = new HashSet<string>(plainHttpHosts.Select(Bare), StringComparer.OrdinalIgnoreCase);

    /// <summary>The address as a URI when it may be reached; otherwise null and why not.</summary>
    public Uri? Check(string? address, out string problem)
    {
        // A scheme written before anything else is refused by its name, even where the system's parser does not take
        // the rest as an address at all ("file:art.png").
        if (WrittenScheme(address) is { } written && !IsWebScheme(written))
        {
            problem = SchemeRefused(written);
            return null;
        }
        // A path alone would otherwise pass as a file address on some systems.
        if (string.IsNullOrWhiteSpace(address) || address[0] is '/' or '\\' || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            problem = "the address is not an absolute address";
            return null;
        }
        return Check(uri, out problem) ? uri : null;
    }

    public bool Check(Uri uri, out string problem)
    {
        if (!uri.IsAbsoluteUri)
        {
            problem = "the address is not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            problem = "";
            return true;
        }
        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            problem = SchemeRefused(uri.Scheme);
            return false;
        }
        if (uri.IsLoopback || _plainHttpHosts.Contains(Bare(uri.Host)))
        {
            problem = "";
            return true;
        }
        problem = $"plain http to the host \"{uri.Host}\" is not allowed (only loopback hosts and those the settings name)";
        return false;
    }

    /// <summary>
    /// The scheme at the start of the text, in lower case: a letter, then letters, digits, '+', '-' or '.', then a
    /// colon. Null when the text starts otherwise.
    /// </summary>
    public static string? WrittenScheme(string? address)
    {
        if (string.IsNullOrEmpty(address) || !char.IsAsciiLetter(address[0]))
            return null;
        for (int i = 1; i < address.Length; i++)
        {
            char c = address[i];
            if (c == ':')
                return address[..i].ToLowerInvariant();
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('+' or '-' or '.'))
                return null;
        }
        return null;
    }

    private static bool IsWebScheme(string scheme) => scheme is "http" or "https";

    private static string SchemeRefused(string scheme) => $"the scheme \"{scheme}\" is not allowed (only http and https are)";

    // IPv6 hosts come with brackets from a URI and may be written either way in a setting.
    private static string Bare(string host) => host.Trim().TrimStart('[').TrimEnd(']');
}
