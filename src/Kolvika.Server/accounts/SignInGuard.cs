using System.Threading.RateLimiting;

namespace Kolvika.Server;

/// <summary>
/// Wrong passwords per account name, wherever they come from: the per-address limit alone lets many
/// addresses guess at one account. Only failures count, so a player signing in on several computers
/// is not held up; once the budget is spent every sign-in to that name waits, else the answer would
/// tell a right guess.
/// </summary>
public sealed class SignInGuard : IDisposable
{
    readonly PartitionedRateLimiter<string> failures;

    public SignInGuard(ServerOptions xOptions) =>
        failures = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = xOptions.WrongPasswordsPerMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    /// <summary>Null when the name may try now; else how long to wait.</summary>
    public TimeSpan? Wait(string xName)
    {
        using var lease = failures.AttemptAcquire(AccountRules.Key(xName), 0);
        if (lease.IsAcquired) return null;
        return lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromMinutes(1);
    }

    public void Failed(string xName)
    {
        using var _ = failures.AttemptAcquire(AccountRules.Key(xName), 1);
    }

    public void Dispose() => failures.Dispose();
}
