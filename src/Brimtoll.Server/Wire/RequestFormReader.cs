using System.Buffers;
using System.IO.Pipelines;
using Brimtoll.Protocol;
using Brimtoll.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Wire;

/// <summary>
/// Reads a request body into text fields, turning every kind of bad body into a
/// refusal instead of an exception: wrong content type, too large, malformed, file parts.
/// The body is read whole (it is bounded by the size limit) and split in memory, which
/// costs a fraction of the general form reader's per-part streams and buffers.
/// </summary>
public sealed class RequestFormReader
{
    private readonly long _maxBodyBytes;

    public RequestFormReader(IOptions<ServerSettings> settings)
    {
        _maxBodyBytes = settings.Value.MaxBodyBytes;
    }

    public async Task<(RequestForm? Form, Reply? Refusal)> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        var type = request.ContentType;
        if (type is null || !new HeaderParameters(type).Type.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
            return (null, Reply.Refuse(Refusals.NotMultipart));
        if (request.ContentLength > _maxBodyBytes)
            return (null, TooLarge);
        if (!HeaderParameters.TryGet(type, "boundary", out var boundarySpan) || boundarySpan.IsWhiteSpace())
            return (null, Malformed);
        if (boundarySpan.Length > MultipartBody.MaxBoundaryLength)
            return (null, TooLarge);
        var boundary = boundarySpan.ToString();

        var body = request.BodyReader;
        ReadResult read;
        try
        {
            while (true)
            {
                read = await body.ReadAsync(cancel);
                if (read.Buffer.Length > _maxBodyBytes)
                {
                    body.AdvanceTo(read.Buffer.End);
                    return (null, TooLarge);
                }
                if (read.IsCompleted)
                    break;
                body.AdvanceTo(read.Buffer.Start, read.Buffer.End);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge);
        }
        catch (Exception e) when (e is BadHttpRequestException or IOException)
        {
            // IOException: the client went away inside the body.
            return (null, Malformed);
        }

        var fields = new List<KeyValuePair<string, string>>(8);
        var buffer = read.Buffer;
        var outcome = buffer.IsSingleSegment
            ? MultipartBody.Read(buffer.FirstSpan, boundary, fields)
            : MultipartBody.Read(buffer.ToArray(), boundary, fields);
        body.AdvanceTo(buffer.End);
        return outcome switch
        {
            MultipartBody.Outcome.Read => (new RequestForm(fields), null),
            MultipartBody.Outcome.TooLarge => (null, TooLarge),
            MultipartBody.Outcome.HasFilePart => (null, Reply.Refuse(Refusals.FilePart)),
            _ => (null, Malformed),
        };
    }

    private static Reply TooLarge => Reply.Refuse(Refusals.TooLarge);

    private static Reply Malformed => Reply.Refuse(Refusals.Malformed);
}
