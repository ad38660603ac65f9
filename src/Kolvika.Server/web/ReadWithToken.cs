using System.Data.Common;

namespace Kolvika.Server;

/// <summary>
/// Endpoint metadata: the endpoint's first read, sent to the database in the same round trip as the
/// request's token check, so that a signed-in read costs one round trip rather than two. Its statements
/// name the signed-in account as <see cref="SignedInAccount"/>, which is no account when the token is not
/// valid; what they read waits in the request for the endpoint. The token is still checked in the database
/// on every request.
/// </summary>
public sealed class ReadWithToken(Func<HttpContext, ReadWithToken.Plan?> xPlan)
{
    /// <summary>Statements and their parameters, and how to read their results into what the endpoint takes.</summary>
    public sealed record Plan(string Sql, (string name, object? value)[] Parameters, Func<DbDataReader, CancellationToken, Task<object>> ReadAsync);

    /// <summary>The account of the request's token, for the plan's statements.</summary>
    public const string SignedInAccount = "(SELECT account_id FROM tokens WHERE token_hash = @token_hash AND expires_at > @token_now)";

    static readonly object resultKey = new();

    /// <summary>What the endpoint's statements are for this request, or null when it needs none.</summary>
    public Plan? PlanFor(HttpContext xContext) => xPlan(xContext);

    public static void Keep(HttpContext xContext, object xResult) => xContext.Items[resultKey] = xResult;

    /// <summary>What was read beside the token, or null when nothing was.</summary>
    public static T? ResultOf<T>(HttpContext xContext) where T : class => xContext.Items.TryGetValue(resultKey, out var result) ? result as T : null;
}
