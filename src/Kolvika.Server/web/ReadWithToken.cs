using System.Data.Common;

namespace Kolvika.Server;

/// <summary>
/// Endpoint metadata: the endpoint's first read, made by the very statement that checks the request's
/// token, so that a signed-in read costs one statement in one round trip. The plan adds columns and joins
/// to that statement, whose tokens row is <c>t</c> and account row <c>a</c>; when the token is not valid the
/// statement finds no row and nothing is read. What it read waits in the request for the endpoint. The
/// token is still checked in the database on every request.
/// </summary>
public sealed class ReadWithToken(Func<HttpContext, ReadWithToken.Plan?> xPlan)
{
    /// <summary>
    /// Columns (each after a comma) and joins for the token's statement, their parameters, and how to read
    /// the columns, which start at the given ordinal, into what the endpoint takes.
    /// </summary>
    public sealed record Plan(string Columns, string Joins, (string name, object? value)[] Parameters, Func<DbDataReader, int, object> Read);

    static readonly object resultKey = new();

    /// <summary>What the endpoint's statements are for this request, or null when it needs none.</summary>
    public Plan? PlanFor(HttpContext xContext) => xPlan(xContext);

    public static void Keep(HttpContext xContext, object xResult) => xContext.Items[resultKey] = xResult;

    /// <summary>What was read beside the token, or null when nothing was.</summary>
    public static T? ResultOf<T>(HttpContext xContext) where T : class => xContext.Items.TryGetValue(resultKey, out var result) ? result as T : null;
}
