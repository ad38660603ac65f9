using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Kolvika.Server;

/// <summary>Reads request bodies with a hard size limit, whatever the client says its length is.</summary>
public static class Bodies
{
    static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

    /// <summary>The bytes of the body, or the error answer when it is larger than the limit.</summary>
    public static async Task<(byte[]? bytes, IResult? error)> ReadBytesAsync(HttpContext xContext, long xLimit, string xWhat)
    {
        var tooLarge = Problems.TooLarge($"{xWhat} has at most {xLimit} bytes");
        var request = xContext.Request;
        if (request.ContentLength > xLimit) return (null, tooLarge);
        // Kestrel holds every body to a small size; this body may be as large as its own limit.
        if (xContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } feature)
            feature.MaxRequestBodySize = xLimit;
        try
        {
            // With its length told, a large record is read into one array of that size, not copied on.
            if (request.ContentLength is { } length)
            {
                var exact = new byte[length];
                int at = 0;
                while (at < exact.Length)
                {
                    int read = await request.Body.ReadAsync(exact.AsMemory(at), xContext.RequestAborted);
                    if (read == 0) return (null, Problems.Bad($"{xWhat} ended before its {length} bytes"));
                    at += read;
                }
                return (exact, null);
            }
            using var memory = new MemoryStream();
            var buffer = new byte[81920];
            while (true)
            {
                int read = await request.Body.ReadAsync(buffer, xContext.RequestAborted);
                if (read == 0) break;
                if (memory.Length + read > xLimit) return (null, tooLarge);
                memory.Write(buffer, 0, read);
            }
            return (memory.ToArray(), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, tooLarge);
        }
        catch (BadHttpRequestException e)
        {
            // Too slow, cut off or malformed on the way: the client's doing, and nothing was stored.
            return (null, Results.Problem($"{xWhat} did not arrive whole", statusCode: e.StatusCode));
        }
    }

    /// <summary>A JSON body as T, or the error answer that says why it is not one.</summary>
    public static async Task<(T? value, IResult? error)> ReadJsonAsync<T>(HttpContext xContext, int xLimit) where T : class
    {
        var (bytes, error) = await ReadBytesAsync(xContext, xLimit, "a request");
        if (error != null) return (null, error);
        try
        {
            var value = JsonSerializer.Deserialize<T>(bytes!, json);
            return value == null ? (null, Problems.Bad("the body must be a JSON object")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, Problems.Bad("the body must be a JSON object"));
        }
    }
}
