using System.Diagnostics;
using System.Security.Claims;

namespace Kolvika.Server;

/// <summary>
/// One structured line per request: method, path, status, time taken, account and address. Never the
/// query, a header or a body, so no password or token can reach the log.
/// </summary>
public sealed partial class RequestLog(RequestDelegate xNext, ILogger<RequestLog> xLogger)
{
    public async Task InvokeAsync(HttpContext xContext)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await xNext(xContext);
        }
        finally
        {
            Served(xLogger, xContext.Request.Method, xContext.Request.Path.Value ?? "", xContext.Response.StatusCode,
                Math.Round(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 2),
                xContext.User.FindFirstValue(ClaimTypes.NameIdentifier) ?? "-",
                xContext.Connection.RemoteIpAddress?.ToString() ?? "-");
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Path} {Status} {ElapsedMs} ms account {Account} from {Remote}")]
    static partial void Served(ILogger xLogger, string method, string path, int status, double elapsedMs, string account, string remote);
}
