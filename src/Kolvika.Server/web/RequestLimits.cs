using System.Globalization;
using System.Security.Claims;

namespace Kolvika.Server;

/// <summary>
/// The per-minute budgets of every request: a signed-in request counts against its account, wherever it
/// comes from, any other against its address; sign-ins and registrations against a small budget of the
/// address besides. Counted in <see cref="RateCounters"/>, so that on PostgreSQL they hold over every process.
/// </summary>
public sealed class RequestLimits(RequestDelegate xNext, RateCounters xCounters, ServerOptions xOptions)
{
    /// <summary>Endpoint metadata: this endpoint signs in or registers.</summary>
    public sealed class SignInMarker;

    public static readonly SignInMarker SignIn = new();

    public static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    public async Task InvokeAsync(HttpContext xContext)
    {
        var cancel = xContext.RequestAborted;
        var account = xContext.User.FindFirstValue(ClaimTypes.NameIdentifier);
        RateCharge charge;
        int limit;
        if (account != null)
        {
            limit = xOptions.AccountPerMinute;
            charge = await xCounters.TakeRequestAsync("account " + account, limit, cancel);
        }
        else
        {
            limit = xOptions.AddressPerMinute;
            charge = await xCounters.TakeRequestAsync("address " + ServerHost.Address(xContext), limit, cancel);
        }
        if (!charge.Within(limit))
        {
            await TooMany(xContext, charge, "too many requests: wait a little and try again").ExecuteAsync(xContext);
            return;
        }
        if (xContext.GetEndpoint()?.Metadata.GetMetadata<SignInMarker>() != null
            && await ChargeAsync(xContext, xCounters, "sign-in " + ServerHost.Address(xContext), xOptions.SignInPerMinute, Minute,
                "too many requests: wait a little and try again") is { } refused)
        {
            await refused.ExecuteAsync(xContext);
            return;
        }
        await xNext(xContext);
    }

    /// <summary>Charges one to a bucket: null when within its limit, else the answer that says to wait.</summary>
    public static async Task<IResult?> ChargeAsync(HttpContext xContext, RateCounters xCounters, string xBucket, int xLimit, TimeSpan xWindow, string xDetail)
    {
        var charge = await xCounters.TakeAsync(xBucket, xWindow, xContext.RequestAborted);
        return charge.Within(xLimit) ? null : TooMany(xContext, charge, xDetail);
    }

    static IResult TooMany(HttpContext xContext, RateCharge xCharge, string xDetail)
    {
        xContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(xCharge.Wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Problems.TooMany(xDetail);
    }
}
