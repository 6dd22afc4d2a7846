using Brimtoll.Server.Logging;
using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;

namespace Brimtoll.Server.Endpoints;

/// <summary>
/// GET /metrics: the server's series (<see cref="ServerMetrics"/>) beside ASP.NET Core's HTTP server and Kestrel
/// meters and the .NET runtime's, in the text format metrics collectors scrape, through OpenTelemetry's Prometheus
/// exporter. Counts only: no identifiers.
/// </summary>
public static class MetricsEndpoint
{
    public const string Path = "/metrics";

    /// <summary>The meters exported beside the server's own: ASP.NET Core's (requests, connections) and the runtime's.</summary>
    public static readonly string[] StandardMeters = ["Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "System.Runtime"];

    public static void AddServices(IServiceCollection services)
    {
        var own = ServerMetrics.InstanceName();
        services.AddSingleton(provider => new ServerMetrics(provider.GetRequiredService<IMeterFactory>(), own));
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter([own, .. StandardMeters])
            .AddPrometheusExporter(o =>
            {
                // Each scrape sees the counts as they are; a cached answer would hide the requests of the last moment.
                o.ScrapeResponseCacheDurationMilliseconds = 0;
                // The series keep the labels they always had; each meter's names are its own already.
                o.ScopeInfoEnabled = false;
            }));
    }

    public static void Map(IEndpointRouteBuilder app) => app.MapPrometheusScrapingEndpoint(Path);
}
