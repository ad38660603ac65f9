using System.Net;
using System.Net.Http.Json;

namespace Kolvika.Server.Tests;

public sealed class LimitTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Sign_ins_from_one_address_are_limited(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:SignInPerMinute", "4"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        Assert.Equal(HttpStatusCode.Unauthorized, (await dewi.SignInAsync("guess number one")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await dewi.SignInAsync("guess number two")).StatusCode);
        // The fifth try in the minute is turned away before the password is even looked at.
        var refused = await dewi.SignInAsync();
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.Contains("too many requests", await Player.Detail(refused));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await new Player(server.Client(), "Budi", "long enough password").RegisterAsync()).StatusCode);
        // The signed-in player is not held up by it.
        Assert.Equal(HttpStatusCode.OK, (await dewi.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Each_account_has_its_own_request_budget(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:AccountPerMinute", "5"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        var budi = await Player.JoinAsync(server, "Budi");
        for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.OK, (await dewi.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await dewi.SubmitAsync(Player.OneMinute, "t", 5)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await budi.SubmitAsync(Player.OneMinute, "t", 5)).StatusCode);
        // The refused submission was not stored.
        Assert.Equal(1, (await budi.BoardAsync(Player.OneMinute)).GetProperty("players").GetInt32());
    }

    [Fact]
    public async Task A_large_json_body_is_refused()
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var response = await server.Client().PostAsJsonAsync("/v1/accounts", new { name = "Dewi", password = new string('p', 20_000) });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }
}
