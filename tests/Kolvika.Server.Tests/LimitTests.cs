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

    public static TheoryData<string, string, string> SlowUploads()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (string engine in Engines.All)
        {
            cases.Add(engine, "65536", "900"); // slower than the least rate
            cases.Add(engine, "1", "2");       // past the deadline
        }
        return cases;
    }

    // A client that sends its saved game slowly holds no save slot: another account's save goes through with
    // the only one, and the slow one is cut with 408. Meanwhile its account's second upload answers 409 at once.
    [Theory, MemberData(nameof(SlowUploads))]
    public async Task A_slow_upload_holds_no_slot_and_is_cut_with_408(string xEngine, string xLeastRate, string xSeconds)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        // Real sockets: the in-process server hands over no body before it has all of it.
        var (app, client) = await server.KestrelAsync(("Kolvika:ConcurrentSaves", "1"),
            ("Kolvika:UploadMinBytesPerSecond", xLeastRate), ("Kolvika:UploadSeconds", xSeconds));
        await using var _ = app;
        using var __ = client;
        var (dewi, budi) = await TwoPlayersAsync(client);
        var valid = Records.Bytes(Records.With((0, 0)));

        await using var slow = await RawUpload.StartAsync(client.BaseAddress!, dewi.Token!, 1 << 20, xTrickle: true);
        await Task.Delay(300);
        var second = await dewi.PutSaveAsync(valid, 0);
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);
        Assert.Contains("still on its way", await Player.Detail(second));
        Assert.Equal(HttpStatusCode.OK, (await budi.PutSaveAsync(valid, 0)).StatusCode);
        Assert.Equal(valid, await (await budi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data")).Content.ReadAsByteArrayAsync());
        Assert.False(slow.Status.IsCompleted);

        Assert.StartsWith("HTTP/1.1 408 ", await slow.Status.WaitAsync(TimeSpan.FromSeconds(60)));
        // Nothing of it was kept, and the account uploads again as soon as it was answered.
        Assert.Equal(HttpStatusCode.NotFound, (await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await dewi.PutSaveAsync(valid, 0)).StatusCode);
    }

    // The length a client declares is held to the limit at once: no byte of the body is sent here, and the answer comes.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task An_upload_declared_too_large_is_refused_before_its_body_is_read(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var (app, client) = await server.KestrelAsync(("Kolvika:MaxSaveBytes", "8192"));
        await using var _ = app;
        using var __ = client;
        var (dewi, _) = await TwoPlayersAsync(client);
        await using var upload = await RawUpload.StartAsync(client.BaseAddress!, dewi.Token!, 8193, xTrickle: false);
        Assert.StartsWith("HTTP/1.1 413 ", await upload.Status.WaitAsync(TimeSpan.FromSeconds(30)));
        // The account is free to upload again at once.
        Assert.Equal(HttpStatusCode.OK, (await dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0))), 0)).StatusCode);
    }

    /// <summary>
    /// A PUT of a saved game by hand on a socket, whose body comes as a trickle (256 bytes every 100 ms) or not at
    /// all: an HTTP client would finish sending before it read the answer.
    /// </summary>
    sealed class RawUpload : IAsyncDisposable
    {
        readonly System.Net.Sockets.TcpClient socket = new();
        readonly CancellationTokenSource stop = new();
        Task sending = Task.CompletedTask;

        public Task<string?> Status { get; private set; } = null!;

        public static async Task<RawUpload> StartAsync(Uri xServer, string xToken, long xDeclared, bool xTrickle)
        {
            var upload = new RawUpload();
            await upload.socket.ConnectAsync(xServer.Host, xServer.Port);
            var stream = upload.socket.GetStream();
            var head = $"PUT /v1/saves/{Player.SaveName}/data?baseVersion=0 HTTP/1.1\r\nHost: {xServer.Authority}\r\n" +
                $"Authorization: Bearer {xToken}\r\nContent-Type: application/octet-stream\r\nContent-Length: {xDeclared}\r\n\r\n";
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
            upload.Status = new StreamReader(stream, System.Text.Encoding.ASCII).ReadLineAsync();
            if (xTrickle) upload.sending = upload.TrickleAsync(stream);
            return upload;
        }

        async Task TrickleAsync(System.Net.Sockets.NetworkStream xStream)
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    await xStream.WriteAsync(new byte[256], stop.Token);
                    await Task.Delay(100, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        }

        public async ValueTask DisposeAsync()
        {
            stop.Cancel();
            await sending;
            socket.Dispose();
            stop.Dispose();
        }
    }
}
