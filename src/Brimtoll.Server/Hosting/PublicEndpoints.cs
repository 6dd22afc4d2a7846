using Brimtoll.Protocol;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Hosting;

/// <summary>
/// The addresses this server tells clients about: its request endpoint and the base of
/// image addresses. Without a configured public address the first bound listen address
/// is used, which is only known once Kestrel has started (port 0 in tests).
/// </summary>
public sealed class PublicEndpoints
{
    public const string RequestPath = WireFormat.RequestPath;

    private readonly ServerSettings _settings;
    private readonly IServer _server;
    private readonly ListenChoice _listen;
    private string? _baseUrl;

    public PublicEndpoints(IOptions<ServerSettings> settings, IServer server, ListenChoice listen)
    {
        _settings = settings.Value;
        _server = server;
        _listen = listen;
    }

    public string BaseUrl => _baseUrl ?? ResolveBaseUrl();

    public string RequestEndpoint => BaseUrl + RequestPath;

    /// <summary>The "serverUrl" answer: an operator moves clients by setting ServerUrl.</summary>
    public string ServerUrl => _settings.ServerUrl.Length > 0 ? _settings.ServerUrl : RequestEndpoint;

    public string ImageUrl(string deckId, string imageName) => $"{BaseUrl}/images/{deckId}/{imageName}";

    private string ResolveBaseUrl()
    {
        if (_settings.PublicUrl.Length > 0)
            return _baseUrl = _settings.PublicUrl.TrimEnd('/');
        var bound = _server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (bound is not null)
            return _baseUrl = bound.TrimEnd('/');
        // Not started yet: answer from the settings but keep asking until Kestrel has bound.
        return (_listen.Urls.FirstOrDefault() ?? ListenAddresses.Default).TrimEnd('/');
    }
}
