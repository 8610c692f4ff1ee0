/*
 * Buffers a request body in memory up to a byte limit and parses it, handing failures back as
 * responses the endpoints return as they are.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zeduvaviv.Server.Api;

/// <summary>Reads a request's JSON body up to a size, with a clear answer when it is too big or not JSON.</summary>
public static class RequestBody
{
    /// <summary>
    /// Exactly one of the two is set; callers test Error first, then dispose Document.
    /// </summary>
    public sealed record Read(JsonDocument? Document, IResult? Error);

    public static async Task<Read> ReadJsonAsync(HttpContext context, int maxBytes)
    {
        // Without a Content-Length the null compares false, and the count in the loop decides.
        if (context.Request.ContentLength > maxBytes)
            return new Read(null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + n > maxBytes) return new Read(null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
            buffer.Write(chunk, 0, n);
        }
        try
        {
            // The slice drops the buffer's unused tail; the document keeps reading this array
            // after the stream is disposed.
            return new Read(JsonDocument.Parse(buffer.GetBuffer().AsMemory(0, (int)buffer.Length)), null);
        }
        catch (JsonException)
        {
            return new Read(null, Results.BadRequest("the body is not JSON"));
        }
    }
}
