using Brimtoll.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Wire;

/// <summary>
/// Reads a request body into text fields, turning every kind of bad body into a
/// refusal instead of an exception: wrong content type, too large, malformed, file parts.
/// </summary>
public sealed class RequestFormReader
{
    private readonly FormOptions _options;
    private readonly long _maxBodyBytes;

    public RequestFormReader(IOptions<ServerSettings> settings)
    {
        _maxBodyBytes = settings.Value.MaxBodyBytes;
        _options = new FormOptions
        {
            MultipartBodyLengthLimit = _maxBodyBytes,
            ValueLengthLimit = (int)Math.Min(int.MaxValue, _maxBodyBytes),
            ValueCountLimit = 2048,
            MultipartHeadersCountLimit = 8,
            MultipartHeadersLengthLimit = 4096,
            BufferBody = false,
        };
    }

    public async Task<(RequestForm? Form, Reply? Refusal)> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        var type = request.ContentType;
        if (type is null || !type.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase))
            return (null, Reply.Refuse("body is not multipart/form-data"));
        if (request.ContentLength > _maxBodyBytes)
            return (null, Reply.Refuse("request too large"));

        IFormCollection fields;
        try
        {
            fields = await request.ReadFormAsync(_options, cancel);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Reply.Refuse("request too large"));
        }
        catch (InvalidDataException e) when (e.Message.Contains("limit", StringComparison.OrdinalIgnoreCase))
        {
            return (null, Reply.Refuse("request too large"));
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or FormatException or IOException)
        {
            // IOException: the body ended inside a part ("unexpected end of stream").
            return (null, Reply.Refuse("malformed multipart body"));
        }

        if (fields.Files.Count > 0)
            return (null, Reply.Refuse("file parts are not accepted"));
        return (new RequestForm(fields), null);
    }
}
