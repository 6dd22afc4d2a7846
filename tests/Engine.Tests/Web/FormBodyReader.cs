using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Engine.Tests.Web;

/// <summary>One part of a received multipart body, as ASP.NET Core's own reader sees it.</summary>
public sealed record FormPart(string Name, string Value, string? ContentType, string Disposition);

/// <summary>
/// Reads a received request body with ASP.NET Core's <see cref="MultipartReader"/>, a reader independent of both the
/// web client and the game server.
/// </summary>
public static class FormBodyReader
{
    public static List<FormPart> Parts(ReceivedRequest request)
    {
        Assert.True(MediaTypeHeaderValue.TryParse(request.ContentType, out var type), $"content type {request.ContentType}");
        Assert.Equal("multipart/form-data", type.MediaType.Value);
        string boundary = HeaderUtilities.RemoveQuotes(type.Boundary).Value!;
        var reader = new MultipartReader(boundary, new MemoryStream(request.Body));
        var parts = new List<FormPart>();
        while (reader.ReadNextSectionAsync().GetAwaiter().GetResult() is { } section)
        {
            Assert.True(ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition), section.ContentDisposition);
            Assert.Equal("form-data", disposition.DispositionType.Value);
            var body = new MemoryStream();
            section.Body.CopyTo(body);
            parts.Add(new FormPart(HeaderUtilities.RemoveQuotes(disposition.Name).Value!, new UTF8Encoding(false, true).GetString(body.ToArray()),
                section.ContentType, section.ContentDisposition!));
        }
        return parts;
    }

    /// <summary>The fields as (name, value) pairs, after checking every part's headers are those of a text field.</summary>
    public static List<(string Name, string Value)> Fields(ReceivedRequest request)
    {
        var parts = Parts(request);
        foreach (var part in parts)
        {
            Assert.Equal("text/plain; encoding=utf-8", part.ContentType);
            Assert.StartsWith("form-data; name=\"", part.Disposition);
        }
        return parts.Select(p => (p.Name, p.Value)).ToList();
    }
}
