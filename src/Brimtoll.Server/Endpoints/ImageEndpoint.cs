using Brimtoll.Server.Decks;
using Brimtoll.Server.Logging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Brimtoll.Server.Endpoints;

/// <summary>
/// Card images, from the in-memory catalogue. The path is only ever a lookup key,
/// never a file path, so no request can reach a file. The ETag is the image version.
/// </summary>
public static class ImageEndpoint
{
    public static void Map(IEndpointRouteBuilder app) =>
        app.MapMethods("/images/{deckId}/{imageName}", [HttpMethods.Get, HttpMethods.Head], Serve);

    private static IResult Serve(string deckId, string imageName, DeckCatalogue catalogue, HttpContext context)
    {
        // Counted apart, so that a client's downloads can be told from its other requests.
        if (context.Features.Get<RequestLogFeature>() is { } counted)
            counted.Command = RequestStats.Images;
        if (!Decks.DeckText.Slug().IsMatch(deckId) || !ImageFiles.AddressName().IsMatch(imageName))
            return Results.NotFound();
        if (catalogue.FindImage(deckId, imageName) is not { } image)
            return Results.NotFound();
        var tag = new Microsoft.Net.Http.Headers.EntityTagHeaderValue("\"" + image.Version + "\"");
        context.Response.Headers.CacheControl = "public, max-age=300";
        return Results.Bytes(image.Bytes, image.ContentType, entityTag: tag);
    }
}
