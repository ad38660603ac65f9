/*
 * Sends one score through HttpGamesClient to a handler in memory and checks that the body carries
 * the id drawn from the source given to the client. The settings are saved to the folder before
 * the client is built on it, and the sign-in comes before the score. The client's answers arrive
 * through a MainThreadQueue, so Wait has to drain it until the callback has set its result.
 */
using System.Net;
using System.Text.Json;
using Kolvika.Engine;

namespace Kolvika.Tests;

/// <summary>A score sent without a test of its own is told apart by an id from the source the client is given.</summary>
public class ScoreIdTests
{
    sealed class Server : HttpMessageHandler
    {
        public readonly List<string> scoreBodies = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.Method == HttpMethod.Get && request.RequestUri!.AbsolutePath == "/v1/me")
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"name\":\"Sari\"}", System.Text.Encoding.UTF8, "application/json") };
            if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath.EndsWith("/scores", StringComparison.Ordinal))
            {
                string body = await request.Content!.ReadAsStringAsync(cancellationToken);
                // The handler may run on another thread than the test, hence the lock around the
                // list.
                lock (scoreBodies) scoreBodies.Add(body);
                return new HttpResponseMessage(HttpStatusCode.OK);
            }
            return new HttpResponseMessage(HttpStatusCode.NotFound);
        }
    }

    /// <summary>
    /// Null means no answer yet. False ends the wait as true does, so a refusal reaches the assert
    /// at once and only silence runs into the 20-second timeout.
    /// </summary>
    static T Wait<T>(MainThreadQueue xQueue, Func<T?> xResult) where T : struct
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            xQueue.Drain();
            if (xResult() is { } done) return done;
            Thread.Sleep(5);
        }
        throw new TimeoutException("no answer");
    }

    [Fact]
    public void AScoreWithoutATestIdTakesTheGivenId()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kolvika-ids-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var address = new Uri("http://127.0.0.1:5099/");
            Assert.True(new GamesServerSettings { server = address.AbsoluteUri, token = "t" }.Save(folder));
            var services = new HeadlessServices(folder);
            var id = new Guid("00112233445566778899aabbccddeeff");
            // NewId hands out this queued id, which makes the expected text below fixed.
            services.ScriptedIds.Enqueue(id);
            var queue = new MainThreadQueue();
            var server = new Server();
            // Requests go to the handler, so nothing needs to listen at the address.
            using var client = new HttpGamesClient(queue, address, folder, xHandler: server, xNewId: services.NewId);

            bool? signedIn = null;
            client.Authenticate(true, ok => signedIn = ok);
            Assert.True(Wait(queue, () => signedIn));
            bool? sent = null;
            client.ReportScore(42, GPGSIds.leaderboard_highest_score_in_1_minute, ok => sent = ok);
            Assert.True(Wait(queue, () => sent));

            // Single also checks that the score was posted exactly once.
            var body = JsonDocument.Parse(Assert.Single(server.scoreBodies)).RootElement;
            // The id is "r-" followed by the Guid's 32 digits without hyphens.
            Assert.Equal("r-00112233445566778899aabbccddeeff", body.GetProperty("testId").GetString());
            Assert.Equal(42, body.GetProperty("score").GetInt64());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
