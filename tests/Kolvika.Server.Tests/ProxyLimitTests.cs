using System.Net;
using System.Globalization;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;

namespace Kolvika.Server.Tests;

/// <summary>The limits of a server behind a reverse proxy on this computer, which names each client in X-Forwarded-For.</summary>
public sealed class ProxyLimitTests
{
    /// <summary>A real Kestrel on loopback on the test's database, believing the proxy at 127.0.0.1.</summary>
    static Task<(WebApplication app, HttpClient client)> BehindProxyAsync(ServerUnderTest xServer, params (string key, string value)[] xSettings) =>
        xServer.KestrelAsync([.. xSettings, ("Kolvika:TrustedProxies:0", "127.0.0.1")]);

    static Task<HttpResponseMessage> SignInFrom(HttpClient xClient, string xAddress, string xName, string xPassword)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/sessions") { Content = JsonContent.Create(new { name = xName, password = xPassword }) };
        request.Headers.Add("X-Forwarded-For", xAddress);
        return xClient.SendAsync(request);
    }

    // One IPv6 network (a /64) is one home or one machine: its addresses are one budget, not 2^64 of them.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Addresses_of_one_ipv6_network_share_one_sign_in_budget(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var (app, client) = await BehindProxyAsync(server, ("Kolvika:SignInPerMinute", "4"));
        await using (app)
        using (client)
        {
            foreach (var network in new[] { "2001:db8:1:2::{0:x}", "2001:db8:1:5:{0:x}:ffff:0:1" })
            {
                var statuses = new List<HttpStatusCode>();
                for (int i = 1; i <= 6; i++)
                    statuses.Add((await SignInFrom(client, string.Format(CultureInfo.InvariantCulture, network, i), "Dewi", "wrong guess " + i)).StatusCode);
                Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 4), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
            }
            // An IPv4 address is still one budget of its own.
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignInFrom(client, "192.0.2.7", "Dewi", "wrong guess 7")).StatusCode);
        }
    }

    // Guesses at one account's password are limited wherever they come from; the account's own sign-in
    // waits out the minute like everyone's.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Wrong_passwords_for_one_name_are_limited_from_every_address(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var (app, client) = await BehindProxyAsync(server, ("Kolvika:SignInPerMinute", "100"), ("Kolvika:WrongPasswordsPerMinute", "3"));
        await using (app)
        using (client)
        {
            Assert.Equal(HttpStatusCode.Created, (await client.PostAsJsonAsync("/v1/accounts", new { name = "Dewi", password = "kata sandi rahasia" })).StatusCode);
            Assert.Equal(HttpStatusCode.Created, (await client.PostAsJsonAsync("/v1/accounts", new { name = "Budi", password = "kata sandi rahasia" })).StatusCode);
            // The right password does not use up the budget.
            for (int i = 1; i <= 4; i++)
                Assert.Equal(HttpStatusCode.OK, (await SignInFrom(client, "198.51.100.1", "Dewi", "kata sandi rahasia")).StatusCode);
            var statuses = new List<HttpStatusCode>();
            for (int i = 1; i <= 5; i++)
                statuses.Add((await SignInFrom(client, $"192.0.2.{i}", i % 2 == 0 ? "dewi" : "DEWI", "wrong guess " + i)).StatusCode);
            Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 3), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
            var refused = await SignInFrom(client, "198.51.100.1", "Dewi", "kata sandi rahasia");
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            Assert.NotNull(refused.Headers.RetryAfter);
            Assert.Contains("too many", await Player.Detail(refused));
            // Another account is not held up.
            Assert.Equal(HttpStatusCode.OK, (await SignInFrom(client, "192.0.2.9", "Budi", "kata sandi rahasia")).StatusCode);
        }
    }
}
