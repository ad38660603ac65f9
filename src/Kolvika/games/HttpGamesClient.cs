using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Kolvika.Engine;
using Polly;
using Polly.Retry;
using Polly.Timeout;

namespace Kolvika;

/// <summary>
/// The games service on a games server, over HTTP: an account with a name and a password, the server's
/// six leaderboards and its saved games. Requests run off the main thread with time-outs and retries
/// with back-off; every answer comes back through the main-thread queue. An unreachable server is a
/// failed request: a failed sign-in, a score sent again later, nothing lost.
/// </summary>
public sealed class HttpGamesClient : IGamesClient, ITestScoreReporter, IDisposable
{
    readonly MainThreadQueue mainThread;
    readonly HttpClient http;
    readonly HttpClient httpData;
    readonly string dataFolder;
    readonly GamesServerSettings settings;
    readonly ResiliencePipeline<HttpResponseMessage> quick;
    // A cloud copy may be large, and a slow line takes its time over it.
    readonly ResiliencePipeline<HttpResponseMessage> large = Pipeline(TimeSpan.FromMinutes(5));
    bool authenticated;

    /// <summary>The largest answer but a cloud copy: the server's are a few kilobytes.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    /// <summary>The longest reason from the server that the sign-in panel shows.</summary>
    public const int MaxDetailLength = 200;

    /// <summary>The largest cloud copy read: the most a server may be set to keep.</summary>
    public const int MaxRecordBytes = 1 << 30;

    readonly Func<Guid> newId;

    /// <summary>Asks for a name and a password when a sign-in needs them; without one only a stored sign-in works.</summary>
    public IGamesSignInPrompt? prompt;

    /// <param name="xAttemptTimeout">how long one attempt of a small request waits for its answer; 10 seconds unless given</param>
    /// <param name="xNewId">the source of the ids of scores sent without a test's own; the computer's unless given</param>
    public HttpGamesClient(MainThreadQueue xMainThread, Uri xServer, string xDataFolder, IGamesSignInPrompt? xPrompt = null, HttpMessageHandler? xHandler = null,
        TimeSpan? xAttemptTimeout = null, Func<Guid>? xNewId = null)
    {
        mainThread = xMainThread;
        newId = xNewId ?? IPlatformServices.RandomId;
        quick = Pipeline(xAttemptTimeout ?? TimeSpan.FromSeconds(10));
        dataFolder = xDataFolder;
        prompt = xPrompt;
        Server = xServer;
        settings = GamesServerSettings.Load(xDataFolder);
        if (settings.server != xServer.AbsoluteUri)
        {
            // A token belongs to the server that issued it.
            settings.server = xServer.AbsoluteUri;
            settings.token = null;
            settings.Save(xDataFolder);
        }
        // No redirects: the server never sends one, and following a 307 would hand the password or the
        // record to whatever host it names.
        var handler = xHandler ?? new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        };
        // Each attempt has its own time-out in the pipeline. An answer larger than its kind can be is a
        // failed request, not memory taken from the program.
        http = new HttpClient(handler, disposeHandler: false)
        {
            BaseAddress = xServer,
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        httpData = new HttpClient(handler, disposeHandler: true)
        {
            BaseAddress = xServer,
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxRecordBytes,
        };
    }

    public Uri Server { get; }

    /// <summary>The signed-in account's name, once the server has said it.</summary>
    public string? AccountName { get; private set; }

    public bool IsAuthenticated => authenticated;

    public void Activate() { }

    public bool SignInDeclined { get; private set; }

    public void Authenticate(bool xSilent, Action<bool> xDone)
    {
        SignInDeclined = false;
        var token = settings.token;
        if (token == null)
        {
            if (xSilent) mainThread.Enqueue(() => xDone(false));
            else mainThread.Enqueue(() => Ask(GamesSignInProblem.None, null, xDone));
            return;
        }
        Run(async () =>
        {
            using var response = await SendAsync(quick, token, () => new HttpRequestMessage(HttpMethod.Get, "v1/me"));
            if (response.StatusCode == HttpStatusCode.Unauthorized) return (Verdict.Revoked, null);
            if (!response.IsSuccessStatusCode) return (Verdict.Unreachable, null);
            return (Verdict.SignedIn, (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("name").GetString());
        }, result =>
        {
            switch (result.Item1)
            {
                case Verdict.SignedIn:
                    SignedIn(token, result.Item2, xDone);
                    break;
                case Verdict.Revoked:
                    // Signed out elsewhere, or expired: only the player can sign in again.
                    ForgetToken();
                    if (xSilent) xDone(false);
                    else Ask(GamesSignInProblem.None, null, xDone);
                    break;
                default:
                    // Offline: a failed sign-in; the token stays for the next one.
                    xDone(false);
                    break;
            }
        }, (Verdict.Unreachable, (string?)null));
    }

    enum Verdict { SignedIn, Revoked, Unreachable, Refused, WrongNameOrPassword, NameTaken }

    void Ask(GamesSignInProblem xProblem, string? xDetail, Action<bool> xDone)
    {
        if (prompt == null)
        {
            xDone(false);
            return;
        }
        prompt.Ask(xProblem, xDetail, credentials =>
        {
            if (credentials == null)
            {
                SignInDeclined = true;
                mainThread.Enqueue(() => xDone(false));
                return;
            }
            Run(() => SignInAsync(credentials), result =>
            {
                switch (result.verdict)
                {
                    case Verdict.SignedIn: SignedIn(result.token!, result.name, xDone); break;
                    case Verdict.WrongNameOrPassword: Ask(GamesSignInProblem.WrongNameOrPassword, null, xDone); break;
                    case Verdict.NameTaken: Ask(GamesSignInProblem.NameTaken, null, xDone); break;
                    case Verdict.Refused: Ask(GamesSignInProblem.Refused, result.detail, xDone); break;
                    default: Ask(GamesSignInProblem.Unreachable, null, xDone); break;
                }
            }, (Verdict.Unreachable, null, null, null));
        });
    }

    async Task<(Verdict verdict, string? token, string? name, string? detail)> SignInAsync(GamesCredentials xCredentials)
    {
        var body = new { name = xCredentials.name, password = xCredentials.password };
        if (xCredentials.register)
        {
            using var registered = await SendAsync(quick, null, () => new HttpRequestMessage(HttpMethod.Post, "v1/accounts") { Content = JsonContent.Create(body) });
            if (registered.StatusCode == HttpStatusCode.BadRequest) return (Verdict.Refused, null, null, await DetailAsync(registered));
            // Taken may mean an earlier try of ours got through and its answer was lost: the password tells.
            bool taken = registered.StatusCode == HttpStatusCode.Conflict;
            if (!registered.IsSuccessStatusCode && !taken) return (Unreachable(registered), null, null, await DetailAsync(registered));
            var (verdict, token, name, detail) = await SessionAsync(body);
            return taken && verdict == Verdict.WrongNameOrPassword ? (Verdict.NameTaken, null, null, null) : (verdict, token, name, detail);
        }
        return await SessionAsync(body);
    }

    async Task<(Verdict, string?, string?, string?)> SessionAsync(object xBody)
    {
        using var response = await SendAsync(quick, null, () => new HttpRequestMessage(HttpMethod.Post, "v1/sessions") { Content = JsonContent.Create(xBody) });
        if (response.StatusCode == HttpStatusCode.Unauthorized) return (Verdict.WrongNameOrPassword, null, null, null);
        if (response.StatusCode == HttpStatusCode.BadRequest) return (Verdict.Refused, null, null, await DetailAsync(response));
        if (!response.IsSuccessStatusCode) return (Unreachable(response), null, null, await DetailAsync(response));
        var answer = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (Verdict.SignedIn, answer.GetProperty("token").GetString(), answer.GetProperty("name").GetString(), null);
    }

    // Too many tries is the server's answer to the player, not a network fault.
    static Verdict Unreachable(HttpResponseMessage xResponse) =>
        xResponse.StatusCode == HttpStatusCode.TooManyRequests ? Verdict.Refused : Verdict.Unreachable;

    void SignedIn(string xToken, string? xName, Action<bool> xDone)
    {
        settings.token = xToken;
        settings.Save(dataFolder);
        AccountName = xName;
        authenticated = true;
        xDone(true);
    }

    void ForgetToken()
    {
        authenticated = false;
        settings.token = null;
        settings.Save(dataFolder);
    }

    public void SignOut()
    {
        var token = settings.token;
        ForgetToken();
        // The server revokes the token; offline, it simply expires there.
        if (token != null) Run(async () => { using var _ = await SendAsync(quick, token, () => new HttpRequestMessage(HttpMethod.Delete, "v1/sessions/current")); return true; }, _ => { }, false);
    }

    public void ReportScore(long xScore, string xLeaderboardId, Action<bool> xDone) =>
        ReportTestScore(xScore, xLeaderboardId, "r-" + newId().ToString("N"), xDone);

    public void ReportTestScore(long xScore, string xLeaderboardId, string xTestId, Action<bool> xDone)
    {
        var token = settings.token;
        if (!authenticated || token == null)
        {
            mainThread.Enqueue(() => xDone(false));
            return;
        }
        Run(async () =>
        {
            using var response = await SendAsync(quick, token, () => new HttpRequestMessage(HttpMethod.Post, $"v1/leaderboards/{Uri.EscapeDataString(xLeaderboardId)}/scores")
            { Content = JsonContent.Create(new { testId = xTestId, score = xScore }) });
            if (response.IsSuccessStatusCode) return Sent.Accepted;
            if (response.StatusCode == HttpStatusCode.Unauthorized) return Sent.SignedOut;
            // The server's final word on this test (an impossible score, an unknown board): sending it
            // again would only hold every later test back, so it counts as answered.
            int status = (int)response.StatusCode;
            return status is >= 400 and < 500 && status is not (408 or 429) ? Sent.Accepted : Sent.Failed;
        }, sent =>
        {
            if (sent == Sent.SignedOut) ForgetToken();
            xDone(sent == Sent.Accepted);
        }, Sent.Failed);
    }

    enum Sent { Accepted, Failed, SignedOut }

    public void ShowLeaderboards()
    {
        var overlay = GamesOverlay.instance;
        var token = settings.token;
        if (overlay == null || token == null) return;
        overlay.ShowLeaderboards(fill => Run(async () =>
        {
            var pages = new List<LeaderboardPage>();
            foreach (var board in GPGSIds.byTimeId)
            {
                using var response = await SendAsync(quick, token, () => new HttpRequestMessage(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(board)}?top=10"));
                if (!response.IsSuccessStatusCode) return null;
                var standing = await response.Content.ReadFromJsonAsync<JsonElement>();
                var top = standing.GetProperty("top").EnumerateArray().Select(Entry).ToList();
                var own = standing.GetProperty("own");
                pages.Add(new LeaderboardPage(board, top, own.ValueKind == JsonValueKind.Object ? Entry(own) : null));
            }
            return (IReadOnlyList<LeaderboardPage>?)pages;
        }, pages => fill(pages), null));
    }

    static LeaderboardEntry Entry(JsonElement xEntry)
    {
        var name = xEntry.GetProperty("name").GetString() ?? "";
        return new LeaderboardEntry(xEntry.GetProperty("rank").GetInt32(), name, xEntry.GetProperty("score").GetInt64(), name);
    }

    public void OpenSavedGame(string xName, Action<bool, ISavedGame?> xDone)
    {
        var token = settings.token;
        if (!authenticated || token == null)
        {
            mainThread.Enqueue(() => xDone(false, null));
            return;
        }
        Run(async () =>
        {
            using var response = await SendAsync(quick, token, () => new HttpRequestMessage(HttpMethod.Get, $"v1/saves/{Uri.EscapeDataString(xName)}"));
            // None yet: the store opens it as new, with no description.
            if (response.StatusCode == HttpStatusCode.NotFound) return new ServerSavedGame(xName, 0, null);
            if (!response.IsSuccessStatusCode) return null;
            var info = await response.Content.ReadFromJsonAsync<JsonElement>();
            return new ServerSavedGame(xName, info.GetProperty("version").GetInt64(), info.GetProperty("description").GetString());
        }, game => xDone(game != null, game), null);
    }

    public void ReadSavedGame(ISavedGame xGame, Action<bool, byte[]?> xDone)
    {
        var token = settings.token;
        if (xGame is not ServerSavedGame game || !game.IsOpen || !authenticated || token == null)
        {
            mainThread.Enqueue(() => xDone(false, null));
            return;
        }
        if (game.version == 0)
        {
            mainThread.Enqueue(() => xDone(true, null));
            return;
        }
        Run(async () =>
        {
            using var response = await SendAsync(large, token, () => new HttpRequestMessage(HttpMethod.Get, $"v1/saves/{Uri.EscapeDataString(game.Name)}/data"));
            if (response.StatusCode == HttpStatusCode.NotFound) return (true, (byte[]?)null);
            if (!response.IsSuccessStatusCode) return (false, null);
            return (true, await response.Content.ReadAsByteArrayAsync());
        }, result => xDone(result.Item1, result.Item2), (false, null));
    }

    public void CommitSavedGame(ISavedGame xGame, string xDescription, TimeSpan xPlayedTime, byte[] xData, Action<bool> xDone)
    {
        var token = settings.token;
        if (xGame is not ServerSavedGame game || !game.IsOpen || !authenticated || token == null)
        {
            mainThread.Enqueue(() => xDone(false));
            return;
        }
        // A committed game is closed: the next step opens it again and sees what others wrote. The server
        // reckons the played time from the record itself.
        game.IsOpen = false;
        var path = $"v1/saves/{Uri.EscapeDataString(game.Name)}/data?baseVersion={game.version.ToString(CultureInfo.InvariantCulture)}&description={Uri.EscapeDataString(xDescription)}";
        Run(async () =>
        {
            using var response = await SendAsync(large, token, () => new HttpRequestMessage(HttpMethod.Put, path)
            { Content = new ByteArrayContent(xData) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } } });
            return response.IsSuccessStatusCode;
        }, xDone, false);
    }

    Task<HttpResponseMessage> SendAsync(ResiliencePipeline<HttpResponseMessage> xPipeline, string? xToken, Func<HttpRequestMessage> xRequest) =>
        xPipeline.ExecuteAsync(async cancel =>
        {
            // Each attempt sends a request of its own.
            var request = xRequest();
            if (xToken != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", xToken);
            return await (ReferenceEquals(xPipeline, large) ? httpData : http).SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel);
        }, CancellationToken.None).AsTask();

    static async Task<string?> DetailAsync(HttpResponseMessage xResponse)
    {
        try
        {
            var detail = (await xResponse.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("detail").GetString();
            // Shown in the panel's one line: a server's own reasons are a sentence.
            if (detail is not { Length: > MaxDetailLength }) return detail;
            int cut = MaxDetailLength - 1;
            if (char.IsHighSurrogate(detail[cut - 1])) cut--;
            return detail[..cut].TrimEnd() + "…";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    // Runs a request off the main thread; its result, or the failure value, comes back on the main thread.
    void Run<T>(Func<Task<T>> xWork, Action<T> xDone, T xFailed) =>
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await xWork();
            }
            catch (Exception)
            {
                // Whatever went wrong on the way (the network, a proxy's page that is no JSON, a closed
                // client), the caller hears of it as a failure: its callback always comes.
                result = xFailed;
            }
            mainThread.Enqueue(() => xDone(result));
        });

    static ResiliencePipeline<HttpResponseMessage> Pipeline(TimeSpan xAttemptTimeout) =>
        new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddRetry(new RetryStrategyOptions<HttpResponseMessage>
            {
                MaxRetryAttempts = 3,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                Delay = TimeSpan.FromSeconds(0.5),
                ShouldHandle = new PredicateBuilder<HttpResponseMessage>()
                    // An answer over its cap comes the same again: it fails at once.
                    .Handle<HttpRequestException>(e => e.HttpRequestError != HttpRequestError.ConfigurationLimitExceeded)
                    .Handle<TimeoutRejectedException>()
                    .HandleResult(r => (int)r.StatusCode >= 500 || r.StatusCode == HttpStatusCode.RequestTimeout),
            })
            .AddTimeout(xAttemptTimeout)
            .Build();

    public void Dispose()
    {
        http.Dispose();
        httpData.Dispose();
    }

    sealed class ServerSavedGame(string xName, long xVersion, string? xDescription) : ISavedGame
    {
        public readonly long version = xVersion;
        public string Name { get; } = xName;
        public bool IsOpen { get; set; } = true;
        public string? Description { get; } = xDescription;
    }
}
