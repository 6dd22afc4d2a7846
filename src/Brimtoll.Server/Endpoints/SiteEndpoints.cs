using Brimtoll.Server.Health;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brimtoll.Server.Endpoints;

/// <summary>
/// The site root answers GET and HEAD so this server can stand in for the web site the
/// client probes before its connection check; the health paths are for load balancers.
/// </summary>
public static class SiteEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapMethods("/", [HttpMethods.Get, HttpMethods.Head], () => Results.Text("Brimtoll Cards game server\n", "text/plain; charset=utf-8"));
        HealthPaths.Map(app);
    }
}
