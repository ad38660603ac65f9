using System.Net;
using System.Net.Http.Headers;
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

    /// <summary>
    /// A body that sends a little and then, until told to end, either a trickle (as a slow line does, fast
    /// enough for the server's minimum rate) or nothing at all.
    /// </summary>
    sealed class StalledBody(long xLength, bool xTrickle) : HttpContent
    {
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Started = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream xStream, System.Net.TransportContext? xContext)
        {
            await xStream.WriteAsync(new byte[1024]);
            await xStream.FlushAsync();
            Started.TrySetResult();
            while (xTrickle && !Release.Task.IsCompleted)
            {
                await Task.WhenAny(Release.Task, Task.Delay(250));
                await xStream.WriteAsync(new byte[512]);
                await xStream.FlushAsync();
            }
            await Release.Task;
        }

        protected override bool TryComputeLength(out long xLengthOut)
        {
            xLengthOut = xLength;
            return true;
        }
    }

    static async Task<(Player dewi, Player budi)> TwoPlayersAsync(HttpClient xClient)
    {
        var dewi = new Player(xClient, "Dewi", "kata sandi rahasia");
        var budi = new Player(xClient, "Budi", "kata sandi rahasia");
        foreach (var player in new[] { dewi, budi })
        {
            Assert.Equal(HttpStatusCode.Created, (await player.RegisterAsync()).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await player.SignInAsync()).StatusCode);
        }
        return (dewi, budi);
    }

    // A body that stops coming is the client's fault: a 4xx, not a server error in the log.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_body_that_stops_coming_is_a_client_error(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        // Real sockets: only Kestrel holds a body to a minimum rate.
        var (app, client) = await server.KestrelAsync();
        await using var _ = app;
        using var __ = client;
        var (dewi, _) = await TwoPlayersAsync(client);
        // By hand on a socket: an HTTP client would wait to finish sending before it read the answer.
        using (var socket = new System.Net.Sockets.TcpClient())
        {
            await socket.ConnectAsync(client.BaseAddress!.Host, client.BaseAddress.Port);
            var stream = socket.GetStream();
            var head = $"PUT /v1/saves/{Player.SaveName}/data?baseVersion=0 HTTP/1.1\r\nHost: {client.BaseAddress.Authority}\r\n" +
                $"Authorization: Bearer {dewi.Token}\r\nContent-Type: application/octet-stream\r\nContent-Length: {1 << 20}\r\n\r\n";
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(new byte[1024]);
            using var reader = new StreamReader(stream, System.Text.Encoding.ASCII);
            var statusLine = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Matches("^HTTP/1.1 4[0-9][0-9] ", statusLine);
        }
        Assert.Equal(HttpStatusCode.NotFound, (await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}")).StatusCode);
    }

    // The saved-game slots bound the memory of large records; one account stalling its uploads must not hold them all.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task One_account_cannot_hold_every_saved_game_slot(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        // Real sockets: the in-process server reads no body before it has all of it.
        var (app, client) = await server.KestrelAsync(("Kolvika:ConcurrentSaves", "2"));
        await using var _ = app;
        using var __ = client;
        var (dewi, budi) = await TwoPlayersAsync(client);
        var bodies = Enumerable.Range(0, 3).Select(_ => new StalledBody(1 << 20, true) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } }).ToList();
        var uploads = bodies.Select(b => dewi.SendAsync(HttpMethod.Put, $"/v1/saves/{Player.SaveName}/data?baseVersion=0", b)).ToList();
        try
        {
            await Task.WhenAll(bodies.Select(b => b.Started.Task)).WaitAsync(TimeSpan.FromSeconds(30));
            // Dewi's uploads reach the server before Budi's request: sent first, and given a moment.
            await Task.Delay(500);
            // Budi is answered while every upload of Dewi's still stalls.
            var read = budi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data");
            Assert.Equal(HttpStatusCode.NotFound, (await read.WaitAsync(TimeSpan.FromSeconds(30))).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await budi.PutSaveAsync(Records.Bytes(Records.With((0, 0))), 0).WaitAsync(TimeSpan.FromSeconds(30))).StatusCode);
            Assert.All(uploads, u => Assert.False(u.IsCompleted));
        }
        finally
        {
            foreach (var body in bodies) body.Release.TrySetResult();
        }
        // Each stalled upload ends with an answer of its own, none a server error.
        foreach (var upload in uploads)
        {
            try
            {
                var status = (int)(await upload).StatusCode;
                Assert.InRange(status, 400, 499);
            }
            catch (HttpRequestException) { }
        }
    }
}
