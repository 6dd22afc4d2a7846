using Brimtoll.Server.Commands;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Logging;
using Brimtoll.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brimtoll.Server.Endpoints;

/// <summary>The game's request endpoint: a multipart form in, key=value pieces out.</summary>
public static class RequestEndpoint
{
    public static void Map(IEndpointRouteBuilder app) =>
        app.MapPost(PublicEndpoints.RequestPath, HandleAsync)
            // The game client posts plain forms without antiforgery tokens.
            .DisableAntiforgery();

    private static async Task HandleAsync(HttpContext context, RequestFormReader reader, CommandRouter router)
    {
        // Routes match without regard to case; the game sends this exact path (and names it in "serverUrl").
        if (!string.Equals(context.Request.Path.Value, PublicEndpoints.RequestPath, StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var logLine = context.Features.Get<RequestLogFeature>();
        if (logLine is not null)
            logLine.IsGameRequest = true;
        var (form, refusal) = await reader.ReadAsync(context.Request, context.RequestAborted);
        var reply = refusal ?? await router.RunAsync(form!, logLine);
        if (logLine is not null)
            logLine.Refusal = reply.Reason;
        await ReplyWriter.WriteAsync(context.Response, reply);
    }
}
