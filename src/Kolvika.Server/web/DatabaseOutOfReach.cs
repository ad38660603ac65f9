using Microsoft.AspNetCore.Diagnostics;

namespace Kolvika.Server;

/// <summary>Answers 503, saying so, when the database cannot be reached; the request may be tried again once it is back.</summary>
public sealed class DatabaseOutOfReach : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext xContext, Exception xException, CancellationToken xCancel)
    {
        if (!DatabaseOutOfReachException.Means(xException)) return false;
        xContext.Response.Headers.RetryAfter = "5";
        await Problems.Busy("the database cannot be reached: try again in a little while").ExecuteAsync(xContext);
        return true;
    }
}
