using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Brimtoll.Server.Health;

/// <summary>
/// /health and /health/ready: the database answers and writes go through (503 with the cause otherwise); a load
/// balancer sends no players to a server that cannot store their games. /health/live: the process answers at all,
/// checking nothing, so a supervisor restarts only a server that hangs, not one waiting out a database outage.
/// </summary>
public static class HealthPaths
{
    public const string Health = "/health";
    public const string Ready = "/health/ready";
    public const string Live = "/health/live";
    public const string ReadyTag = "ready";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapHealthChecks(Health, new HealthCheckOptions { ResponseWriter = WriteAsync });
        app.MapHealthChecks(Ready, new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag), ResponseWriter = WriteAsync });
        app.MapHealthChecks(Live, new HealthCheckOptions { Predicate = _ => false, ResponseWriter = WriteAsync });
    }

    /// <summary>"Healthy", or "Unhealthy" and a line per failing check: its name and cause.</summary>
    private static Task WriteAsync(HttpContext context, HealthReport report)
    {
        var text = new StringBuilder(report.Status.ToString());
        foreach (var (name, entry) in report.Entries)
        {
            if (entry.Status != HealthStatus.Healthy)
                text.Append('\n').Append(name).Append(": ").Append(entry.Description);
        }
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text.ToString());
    }
}
