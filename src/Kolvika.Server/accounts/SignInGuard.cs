namespace Kolvika.Server;

/// <summary>
/// Wrong passwords per account name, wherever they come from: the per-address limit alone lets many
/// addresses guess at one account. Each sign-in is charged to the name's budget before its password is
/// checked, so guesses sent at once cannot pass it, and a right password takes its charge back, so a
/// player signing in on several computers is not held up. Once the budget is spent every sign-in to that
/// name waits, else the answer would tell a right guess.
/// </summary>
public sealed class SignInGuard(RateCounters xCounters, ServerOptions xOptions)
{
    /// <summary>The charge of this attempt when the name may try now; else how long to wait.</summary>
    public async Task<(RateCharge charge, TimeSpan? wait)> TryAsync(string xName, CancellationToken xCancel)
    {
        var charge = await xCounters.TakeAsync("wrong-password " + AccountRules.Key(xName), RequestLimits.Minute, xCancel);
        return (charge, charge.Within(xOptions.WrongPasswordsPerMinute) ? null : charge.Wait);
    }

    public Task SucceededAsync(RateCharge xCharge, CancellationToken xCancel) => xCounters.GiveBackAsync(xCharge, xCancel);
}
