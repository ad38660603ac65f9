using System.Net;
using System.Net.Http.Json;

namespace Kolvika.Server.Tests;

/// <summary>
/// Limits that hold however the requests arrive: all at once, or spread over two servers on one
/// PostgreSQL database, each with its own memory.
/// </summary>
public sealed class SharedLimitTests
{
    // Guesses sent at once are each charged before the slow password check: none slips past the budget
    // while the others are being checked, and on PostgreSQL the other server counts with the same budget.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Wrong_passwords_sent_at_once_are_checked_no_more_than_the_budget(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:WrongPasswordsPerMinute", "4"), ("Kolvika:SignInPerMinute", "1000"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        using var first = server.Client();
        using var second = xEngine == Engines.Postgres ? server.SecondServer() : server.Client();
        var guesses = await Task.WhenAll(Enumerable.Range(0, 30).Select(i =>
            (i % 2 == 0 ? first : second).PostAsJsonAsync("/v1/sessions", new { name = "Dewi", password = $"guess number {i}" })));
        Assert.Equal(4, guesses.Count(g => g.StatusCode == HttpStatusCode.Unauthorized));
        Assert.Equal(26, guesses.Count(g => g.StatusCode == HttpStatusCode.TooManyRequests));
        // The budget is spent: the right password waits too, else the answer would tell a right guess.
        var right = await second.PostAsJsonAsync("/v1/sessions", new { name = "dewi", password = dewi.Password });
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.NotNull(right.Headers.RetryAfter);
        // Another name has its own budget.
        var budi = new Player(second, "Budi", "kata sandi rahasia");
        Assert.Equal(HttpStatusCode.Created, (await budi.RegisterAsync()).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await budi.SignInAsync()).StatusCode);
    }

    [PostgresFact]
    public async Task Right_passwords_take_back_their_charge_on_either_server()
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Postgres, ("Kolvika:WrongPasswordsPerMinute", "2"), ("Kolvika:SignInPerMinute", "1000"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        var elsewhere = new Player(server.SecondServer(), "Dewi", dewi.Password);
        // A player signing in on many computers is no guesser.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await dewi.SignInAsync()).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await elsewhere.SignInAsync()).StatusCode);
        }
        Assert.Equal(HttpStatusCode.Unauthorized, (await dewi.SignInAsync("guess number one")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await elsewhere.SignInAsync("guess number two")).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await dewi.SignInAsync()).StatusCode);
    }

    [PostgresFact]
    public async Task Request_and_sign_in_budgets_hold_over_two_servers()
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Postgres, ("Kolvika:AccountPerMinute", "6"), ("Kolvika:SignInPerMinute", "4"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        var there = new Player(server.SecondServer(), "Dewi", dewi.Password) { Token = dewi.Token };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await dewi.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await there.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
        }
        var refused = await dewi.SendAsync(HttpMethod.Get, "/v1/me");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await there.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);

        // Registering and signing in took two of the address's four; two more on the other server, then none.
        Assert.Equal(HttpStatusCode.OK, (await there.SignInAsync()).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await there.SignInAsync()).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await dewi.SignInAsync()).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await new Player(server.SecondServer(), "Budi", "kata sandi rahasia").RegisterAsync()).StatusCode);
    }

    // A large budget is handed out a few requests at a time by each server: never more than the budget in
    // all, and no more held back unused than the few each server took ahead.
    [PostgresFact]
    public async Task A_large_request_budget_is_never_passed_over_two_servers()
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Postgres, ("Kolvika:AccountPerMinute", "640"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        var there = new Player(server.SecondServer(), "Dewi", dewi.Password) { Token = dewi.Token };
        int ok = 0, refused = 0;
        for (int round = 0; round < 14; round++)
        {
            var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => (i % 2 == 0 ? dewi : there).SendAsync(HttpMethod.Get, "/v1/me")));
            ok += answers.Count(a => a.StatusCode == HttpStatusCode.OK);
            refused += answers.Count(a => a.StatusCode == HttpStatusCode.TooManyRequests);
        }
        Assert.Equal(700, ok + refused);
        Assert.InRange(ok, 640 - 2 * 9, 640);
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task An_address_makes_few_new_accounts(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:NewAccountsPerHour", "2"));
        using var first = server.Client();
        using var second = xEngine == Engines.Postgres ? server.SecondServer() : server.Client();
        Assert.Equal(HttpStatusCode.Created, (await new Player(first, "Dewi", "kata sandi rahasia").RegisterAsync()).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await new Player(second, "Budi", "kata sandi rahasia").RegisterAsync()).StatusCode);
        var refused = await new Player(first, "Sari", "kata sandi rahasia").RegisterAsync();
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Contains("new accounts", await Player.Detail(refused));
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.FromMinutes(30));
        // Signing in to the accounts made is not held up by it.
        Assert.Equal(HttpStatusCode.OK, (await new Player(second, "Dewi", "kata sandi rahasia").SignInAsync()).StatusCode);
    }
}
