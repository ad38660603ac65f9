using System.Collections.Concurrent;
using Kolvika.Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kolvika.Server.Tests;

/// <summary>The program's HTTP client against servers that answer what no games server answers, on real loopback sockets.</summary>
public sealed class ClientTrustTests
{
    /// <summary>A Kestrel on loopback that answers every request with the given handler and keeps what it was sent.</summary>
    sealed class FakeServer : IAsyncDisposable
    {
        readonly WebApplication app;
        /// <summary>
        /// Filled from the server's request threads while the test reads it from its own, hence a
        /// concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<string> Received = new();

        public FakeServer(Func<HttpContext, Task> xAnswer)
        {
            var builder = WebApplication.CreateSlimBuilder();
            // Port 0 lets the system pick a free port, so several servers can run side by side.
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            app = builder.Build();
            app.Run(async c =>
            {
                using var reader = new StreamReader(c.Request.Body);
                Received.Enqueue($"{c.Request.Method} {c.Request.Path} {c.Request.Headers.Authorization} {await reader.ReadToEndAsync()}");
                await xAnswer(c);
            });
            // A constructor cannot await, so it blocks until the server listens. The port is known
            // only from then on, which is why Address is set after this call.
            app.StartAsync().GetAwaiter().GetResult();
            Address = new Uri(app.Urls.First() + "/");
        }

        public Uri Address { get; }

        public ValueTask DisposeAsync() => app.DisposeAsync();
    }

    sealed class OnePrompt(GamesCredentials xAnswer) : IGamesSignInPrompt
    {
        /// <summary>
        /// Null from the second question on stands for a player who gives up; repeating refused
        /// credentials could keep the sign-in going round.
        /// </summary>
        int asked;
        public void Ask(GamesSignInProblem xProblem, string? xDetail, Action<GamesCredentials?> xAnswerWith) => xAnswerWith(asked++ == 0 ? xAnswer : null);
    }

    /// <summary>
    /// Null means no answer yet, so false counts as an answer: for a bool? the loop ends on either
    /// value. The queue has to be drained here, on the waiting thread, or the callback that sets
    /// the result would not run.
    /// </summary>
    static T Wait<T>(MainThreadQueue xQueue, Func<T?> xResult) where T : struct
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (xResult() == null)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the client never answered");
            xQueue.Drain();
            Thread.Sleep(5);
        }
        return xResult()!.Value;
    }

    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    [InlineData(302)]
    public async Task A_redirect_sends_neither_the_password_nor_a_score_to_another_host(int xStatus)
    {
        // Answers as a successful sign-in would, so a client that followed the redirect would go
        // on and leave its request in Received.
        await using var elsewhere = new FakeServer(c => c.Response.WriteAsJsonAsync(new { token = "t", name = "Dewi" }));
        await using var server = new FakeServer(c =>
        {
            // A signed-in check passes, so that the client goes on to send a score.
            if (c.Request.Path == "/v1/me") return c.Response.WriteAsJsonAsync(new { name = "Dewi" });
            c.Response.StatusCode = xStatus;
            // Keeps the path and changes the host's port. A client that follows a 307 or 308
            // repeats the method and the body, password included, while a 302 commonly turns a
            // POST into a GET.
            c.Response.Headers.Location = new Uri(elsewhere.Address, c.Request.Path.Value!.TrimStart('/')).AbsoluteUri;
            return Task.CompletedTask;
        });
        var folder = Directory.CreateTempSubdirectory("kolvika-client-").FullName;
        try
        {
            var queue = new MainThreadQueue();
            using (var client = new HttpGamesClient(queue, server.Address, folder, new OnePrompt(new GamesCredentials("Dewi", "kata sandi rahasia", false))))
            {
                bool? signedIn = null;
                client.Authenticate(false, ok => signedIn = ok);
                Assert.False(Wait(queue, () => signedIn));
            }

            // The second half needs a client that is already signed in, so the token is saved
            // before the client is made, and no prompt is passed.
            new GamesServerSettings { server = server.Address.AbsoluteUri, token = new string('a', 43) }.Save(folder);
            using (var client = new HttpGamesClient(queue, server.Address, folder))
            {
                bool? signedIn = null;
                client.Authenticate(true, ok => signedIn = ok);
                Assert.True(Wait(queue, () => signedIn));
                bool? sent = null;
                client.ReportTestScore(40, Player.OneMinute, "test-1", ok => sent = ok);
                // The result itself is not checked. The wait makes sure the attempt is over before
                // Received is looked at, since an earlier look could find it empty too soon.
                Wait(queue, () => sent);
            }
            Assert.Empty(elsewhere.Received);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // Too large is final: the same server gives the same answer again, so it is asked once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_answer_larger_than_any_games_server_sends_is_a_failed_request_at_once(bool xLengthSaid)
    {
        // The name alone is twice the limit, one byte per letter, so the body is too large
        // whatever else it holds.
        var name = new string('A', 2 * HttpGamesClient.MaxAnswerBytes);
        await using var server = new FakeServer(async c =>
        {
            var body = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new { name, token = new string('a', 43) });
            c.Response.ContentType = "application/json";
            // With the length stated, the size is known from the headers; without it, the body is
            // sent in chunks and the client finds out while reading.
            if (xLengthSaid) c.Response.ContentLength = body.Length;
            await c.Response.Body.WriteAsync(body);
        });
        var folder = Directory.CreateTempSubdirectory("kolvika-client-").FullName;
        try
        {
            var token = new string('a', 43);
            new GamesServerSettings { server = server.Address.AbsoluteUri, token = token }.Save(folder);
            var queue = new MainThreadQueue();
            using var client = new HttpGamesClient(queue, server.Address, folder);
            bool? signedIn = null;
            client.Authenticate(true, ok => signedIn = ok);
            Assert.False(Wait(queue, () => signedIn));
            // The body is valid JSON with a name in it, so a name here would mean the oversized
            // answer had been used.
            Assert.Null(client.AccountName);
            Assert.Single(server.Received);
            // As when offline: the sign-in is kept for the next try.
            Assert.Equal(token, GamesServerSettings.Load(folder).token);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Keeps the detail of each question. The server's reason can come only after the first
    /// credentials were sent, so the test looks at the last entry.
    /// </summary>
    sealed class RecordingPrompt(GamesCredentials xAnswer) : IGamesSignInPrompt
    {
        public readonly List<string?> Details = [];
        public void Ask(GamesSignInProblem xProblem, string? xDetail, Action<GamesCredentials?> xAnswerWith)
        {
            Details.Add(xDetail);
            xAnswerWith(Details.Count == 1 ? xAnswer : null);
        }
    }

    // The panel shows the server's reason in one line; a server's page of text must not become the panel.
    [Fact]
    public async Task A_reason_from_the_server_is_shown_short()
    {
        // 25 characters repeated 20,000 times, 500,000 in all.
        var reason = string.Concat(Enumerable.Repeat("this name is not allowed ", 20_000));
        await using var server = new FakeServer(async c =>
        {
            c.Response.StatusCode = 400;
            await c.Response.WriteAsJsonAsync(new { detail = reason });
        });
        var folder = Directory.CreateTempSubdirectory("kolvika-client-").FullName;
        try
        {
            var queue = new MainThreadQueue();
            var prompt = new RecordingPrompt(new GamesCredentials("Dewi", "kata sandi rahasia", true));
            using var client = new HttpGamesClient(queue, server.Address, folder, prompt);
            bool? signedIn = null;
            client.Authenticate(false, ok => signedIn = ok);
            Assert.False(Wait(queue, () => signedIn));
            var shown = prompt.Details[^1]!;
            Assert.StartsWith("this name is not allowed", shown);
            // The lower bound of 1 and the check on the start make sure the reason was shortened,
            // not dropped.
            Assert.InRange(shown.Length, 1, HttpGamesClient.MaxDetailLength);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
