using System.Buffers;
using System.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;

namespace Kolvika.Server;

/// <summary>
/// Receives a cloud copy into a temporary file: never more than the size limit, at no less than the
/// least rate, within the deadline. Memory holds one buffer whatever the client says the length is.
/// </summary>
public static class UploadBody
{
    /// <summary>How long a body may take before the least rate applies: a connection's first bytes come slowly.</summary>
    public static readonly TimeSpan Start = TimeSpan.FromSeconds(5);

    public static IResult TooLarge(long xLimit) => Problems.TooLarge($"a saved game has at most {xLimit} bytes");

    /// <summary>
    /// An answer given before the body was read whole: the connection is closed after it, so that the rest of
    /// the body is never read either.
    /// </summary>
    public static IResult Refuse(HttpContext xContext, IResult xAnswer)
    {
        xContext.Response.Headers.Connection = "close";
        return xAnswer;
    }

    /// <summary>The body in a temporary file at its start, or the answer that says why there is none.</summary>
    public static async Task<(FileStream? file, IResult? error)> ReceiveAsync(HttpContext xContext, ServerOptions xOptions)
    {
        long limit = xOptions.MaxSaveBytes;
        var request = xContext.Request;
        if (request.ContentLength > limit) return (null, Refuse(xContext, TooLarge(limit)));
        // Kestrel holds every body to a small size and its own least rate; this body has its own of both.
        if (xContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit;
        if (xContext.Features.Get<IHttpMinRequestBodyDataRateFeature>() is { } rate) rate.MinDataRate = null;

        var file = SpoolFile.Create();
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        using var late = CancellationTokenSource.CreateLinkedTokenSource(xContext.RequestAborted);
        try
        {
            var deadline = TimeSpan.FromSeconds(xOptions.UploadSeconds);
            long start = Stopwatch.GetTimestamp(), received = 0;
            while (true)
            {
                // Behind the least rate once fewer bytes have come than it asks for the time since the start.
                var behind = Start + TimeSpan.FromSeconds((double)received / xOptions.UploadMinBytesPerSecond);
                var left = (behind < deadline ? behind : deadline) - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return Failed(file, TooSlow(xContext, xOptions));
                late.CancelAfter(left);
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer, late.Token);
                }
                catch (OperationCanceledException) when (!xContext.RequestAborted.IsCancellationRequested)
                {
                    return Failed(file, TooSlow(xContext, xOptions));
                }
                if (read == 0) break;
                received += read;
                if (received > limit) return Failed(file, Refuse(xContext, TooLarge(limit)));
                await file.WriteAsync(buffer.AsMemory(0, read), xContext.RequestAborted);
            }
            await file.FlushAsync(xContext.RequestAborted);
            file.Position = 0;
            return (file, null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Failed(file, Refuse(xContext, TooLarge(limit)));
        }
        catch (BadHttpRequestException e)
        {
            // Cut off or malformed on the way: the client's doing, and nothing was stored.
            return Failed(file, Refuse(xContext, Results.Problem("a saved game did not arrive whole", statusCode: e.StatusCode)));
        }
        catch
        {
            file.Dispose();
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static IResult TooSlow(HttpContext xContext, ServerOptions xOptions) => Refuse(xContext, Results.Problem(
        $"a saved game must arrive at {xOptions.UploadMinBytesPerSecond} bytes a second or more, and whole within {xOptions.UploadSeconds} seconds",
        statusCode: StatusCodes.Status408RequestTimeout));

    static (FileStream?, IResult) Failed(FileStream xFile, IResult xAnswer)
    {
        xFile.Dispose();
        return (null, xAnswer);
    }
}
