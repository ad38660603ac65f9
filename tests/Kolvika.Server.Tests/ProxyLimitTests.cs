using System.Net;
using System.Globalization;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;

namespace Kolvika.Server.Tests;

/// <summary>The limits of a server behind a reverse proxy on this computer, which names each client in X-Forwarded-For.</summary>
public sealed class ProxyLimitTests
{
    /// <summary>A real Kestrel on loopback on the test's database, believing the proxy at 127.0.0.1.</summary>
    static async Task<(WebApplication app, HttpClient client)> BehindProxyAsync(ServerUnderTest xServer, params (string key, string value)[] xSettings)
    {
        var args = xServer.Settings.Concat(xSettings.Select(s => new KeyValuePair<string, string?>(s.key, s.value)))
            .Select(s => $"--{s.Key}={s.Value}")
            .Concat(["--urls", "http://127.0.0.1:0", "--Kolvika:TrustedProxies:0=127.0.0.1", "--Logging:LogLevel:Default=Warning"]).ToArray();
        var app = ServerHost.Build(args);
        await app.StartAsync();
        return (app, new HttpClient { BaseAddress = new Uri(app.Urls.Single()) });
    }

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
}
