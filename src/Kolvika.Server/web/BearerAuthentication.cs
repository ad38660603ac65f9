/*
 * Takes the token from the Authorization header, has the account store look it up and puts the
 * account's id and name into claims. Handlers get them back through AccountOf, and the token
 * through TokenOf; both need a request that HandleAuthenticateAsync has signed in. When
 * authorisation turns a request without a valid sign-in away, HandleChallengeAsync writes the 401.
 */
using System.Security.Claims;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Kolvika.Server;

/// <summary>Signs a request in by its "Authorization: Bearer TOKEN" header, against the tokens the server issued.</summary>
public sealed class BearerAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> xOptions, ILoggerFactory xLogger, UrlEncoder xEncoder, AccountStore xAccounts)
    : AuthenticationHandler<AuthenticationSchemeOptions>(xOptions, xLogger, xEncoder)
{
    public const string SchemeName = "Bearer";
    const string TokenItem = "kolvika.token";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string? header = Request.Headers.Authorization;
        // No header is no failure, just nobody signed in: open routes go on, protected ones lead
        // to the challenge.
        if (string.IsNullOrEmpty(header)) return AuthenticateResult.NoResult();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return AuthenticateResult.Fail("not a bearer token");
        var token = header["Bearer ".Length..].Trim();
        // The form is checked first, so that a malformed token costs no look-up.
        if (!Tokens.IsWellFormed(token)) return AuthenticateResult.Fail("malformed token");
        // The endpoint is known here only when routing ran before authentication. Without an
        // endpoint or this metadata the plan is null, and the store is asked about the token
        // alone.
        var plan = Context.GetEndpoint()?.Metadata.GetMetadata<ReadWithToken>()?.PlanFor(Context);
        var (account, read) = await xAccounts.AuthenticateAsync(token, plan, Context.RequestAborted);
        if (account == null) return AuthenticateResult.Fail("unknown token");
        if (read != null) ReadWithToken.Keep(Context, read);
        Context.Items[TokenItem] = token;
        // AccountOf parses the id back from this claim, so both sides must keep the invariant
        // format.
        var identity = new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, account.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Claim(ClaimTypes.Name, account.Name)],
            SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    /// <summary>
    /// The reasons given to Fail are not sent; the sentence depends on whether a header came at
    /// all. Status and headers are set before the write, which starts the response.
    /// </summary>
    protected override async Task HandleChallengeAsync(AuthenticationProperties xProperties)
    {
        Response.StatusCode = StatusCodes.Status401Unauthorized;
        Response.Headers.WWWAuthenticate = "Bearer";
        string? header = Request.Headers.Authorization;
        var detail = string.IsNullOrEmpty(header)
            ? "sign in first, and send the token as \"Authorization: Bearer TOKEN\""
            : "the token is not valid: it was never issued, was revoked by signing out, or has expired";
        Response.ContentType = "application/problem+json";
        await Response.WriteAsync(JsonSerializer.Serialize(new { type = "https://tools.ietf.org/html/rfc9110#section-15.5.2", title = "Unauthorized", status = 401, detail }));
    }

    /// <summary>The signed-in account of a request that passed authorisation.</summary>
    public static Account AccountOf(HttpContext xContext) =>
        new(long.Parse(xContext.User.FindFirstValue(ClaimTypes.NameIdentifier)!, System.Globalization.CultureInfo.InvariantCulture),
            xContext.User.FindFirstValue(ClaimTypes.Name)!);

    /// <summary>The token a request was signed in with.</summary>
    public static string TokenOf(HttpContext xContext) => (string)xContext.Items[TokenItem]!;
}
