/*
 * Drives the account and sign-in endpoints over HTTP against a server started afresh for each
 * case. Player wraps a client with a name, a password and the token of its latest sign-in, and
 * most checks compare a status code and the detail text of the answer. Tests fed by Engines.All
 * run once per database engine, the others on SQLite only. Where a test collects tokens, the list
 * runs from the oldest sign-in to the newest, and a token's fate is read from whether /v1/me
 * answers 200 or 401.
 */
using System.Net;
using System.Net.Http.Json;

namespace Kolvika.Server.Tests;

public sealed class AccountTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Register_sign_in_wrong_password_and_sign_out(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi Ayu");
        var me = await dewi.SendAsync(HttpMethod.Get, "/v1/me");
        Assert.Equal("Dewi Ayu", (await Player.Json(me)).GetProperty("name").GetString());

        // The name is one name whatever its case; the account keeps the spelling it was made with.
        var again = new Player(server.Client(), "DEWI AYU", "another password");
        var taken = await again.RegisterAsync();
        Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
        Assert.Contains("taken", await Player.Detail(taken));
        // Signing in with other capitals gives the same account a second token, which the sign-out
        // check below needs.
        var sameAccount = new Player(server.Client(), "dewi ayu", dewi.Password);
        Assert.Equal(HttpStatusCode.OK, (await sameAccount.SignInAsync()).StatusCode);
        Assert.Equal("Dewi Ayu", (await Player.Json(await sameAccount.SendAsync(HttpMethod.Get, "/v1/me"))).GetProperty("name").GetString());

        var wrong = await dewi.Client.PostAsJsonAsync("/v1/sessions", new { name = "Dewi Ayu", password = "not the password" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal("wrong name or password", await Player.Detail(wrong));
        var unknown = await dewi.Client.PostAsJsonAsync("/v1/sessions", new { name = "Nobody", password = "not the password" });
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.StatusCode);
        // An unknown name gets the same status and words as a wrong password, so the answer does
        // not tell whether an account exists.
        Assert.Equal("wrong name or password", await Player.Detail(unknown));

        // Signing out revokes that token only; the other computer stays signed in.
        var token = dewi.Token;
        // The token was copied beforehand and is passed explicitly below, so those requests carry
        // the revoked one whatever the player holds by then.
        Assert.Equal(HttpStatusCode.NoContent, (await dewi.SendAsync(HttpMethod.Delete, "/v1/sessions/current")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await dewi.SendAsync(HttpMethod.Get, "/v1/me", xToken: token)).StatusCode);
        // Signing out twice is not a quiet success: the second request has no valid token and gets
        // 401 rather than 204.
        Assert.Equal(HttpStatusCode.Unauthorized, (await dewi.SendAsync(HttpMethod.Delete, "/v1/sessions/current", xToken: token)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await sameAccount.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);

        // Accounts outlive the server process.
        await server.RestartAsync();
        var later = new Player(server.Client(), "Dewi Ayu", dewi.Password);
        Assert.Equal(HttpStatusCode.OK, (await later.SignInAsync()).StatusCode);
        // This player never signs in here. It carries a token issued before the restart, which
        // shows that sign-ins are kept as well as accounts.
        var stillSignedIn = new Player(server.Client(), "dewi ayu", dewi.Password) { Token = sameAccount.Token };
        Assert.Equal(HttpStatusCode.OK, (await stillSignedIn.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
    }

    /// <summary>
    /// Each row spoils one field and leaves the other valid, so the reason can come from that field
    /// alone. The long name has 41 characters against the limit of 32; U+200B is a blank of no
    /// width and counts as not visible.
    /// </summary>
    [Theory]
    [InlineData("", "long enough password", "a display name is needed")]
    [InlineData("   ", "long enough password", "a display name is needed")]
    [InlineData("a name that is far too long for any board", "long enough password", "at most 32 characters")]
    [InlineData("tab\there", "long enough password", "only visible characters")]
    [InlineData("zero\u200bwidth", "long enough password", "only visible characters")]
    [InlineData("Budi", "short", "at least 8 characters")]
    public async Task Bad_names_and_passwords_are_refused(string xName, string xPassword, string xReason)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var response = await new Player(server.Client(), xName, xPassword).RegisterAsync();
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(xReason, await Player.Detail(response));
    }

    /// <summary>
    /// The first body does not parse at all. The others are valid JSON of the wrong shape: an
    /// array, a number where the name belongs, and null in place of an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"name\": 5, \"password\": \"long enough password\"}")]
    [InlineData("null")]
    public async Task Bodies_that_are_not_credentials_are_refused(string xBody)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        using var client = server.Client();
        foreach (var path in new[] { "/v1/accounts", "/v1/sessions" })
        {
            var response = await client.PostAsync(path, new StringContent(xBody, System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            // The media type is checked too, so that a refusal of an unreadable body has the
            // problem format that clients can parse.
            Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        }
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Every_endpoint_refuses_a_missing_forged_or_revoked_token(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        var revoked = dewi.Token!;
        await dewi.SendAsync(HttpMethod.Delete, "/v1/sessions/current");
        // The body is a function so that each request gets content of its own. The score and save
        // bodies are filled in, so that the refusal is put down to the token and not to an empty
        // request.
        var endpoints = new (HttpMethod method, string path, Func<HttpContent?> body)[]
        {
            (HttpMethod.Get, "/v1/me", () => null),
            (HttpMethod.Delete, "/v1/sessions/current", () => null),
            (HttpMethod.Get, "/v1/leaderboards", () => null),
            (HttpMethod.Get, $"/v1/leaderboards/{Player.OneMinute}", () => null),
            (HttpMethod.Post, $"/v1/leaderboards/{Player.OneMinute}/scores", () => JsonContent.Create(new { testId = "t", score = 1 })),
            (HttpMethod.Get, $"/v1/saves/{Player.SaveName}", () => null),
            (HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data", () => null),
            (HttpMethod.Put, $"/v1/saves/{Player.SaveName}/data?baseVersion=0", () => new ByteArrayContent(Records.Bytes(Records.With((0, 0))))),
        };
        // In order: no header at all, a token that was signed out, one of the right form that was
        // never issued, plain text, a known token with a letter added, and an empty one. Against
        // eight endpoints that makes 48 requests.
        var forged = new[] { null, revoked, Tokens.NewToken(), "not-a-token", revoked + "x", "" };
        using var client = server.Client();
        foreach (var (method, path, body) in endpoints)
            foreach (var token in forged)
            {
                var request = new HttpRequestMessage(method, path) { Content = body() };
                // Adding without validation lets odd values such as an empty token reach the
                // server instead of being stopped by the client's header parser.
                if (token != null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
                var response = await client.SendAsync(request);
                Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path} with token '{token}': {response.StatusCode}");
                Assert.Equal("Bearer", response.Headers.WwwAuthenticate.Single().Scheme);
            }
        // Nothing was stored on the way.
        var fresh = new Player(server.Client(), "Dewi", dewi.Password);
        await fresh.SignInAsync();
        // The refused requests included a score and a save with usable bodies. No player on the
        // board and a 404 for the save show that the refusal came before anything was written.
        Assert.Equal(0, (await fresh.BoardAsync(Player.OneMinute)).GetProperty("players").GetInt32());
        Assert.Equal(HttpStatusCode.NotFound, (await fresh.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}")).StatusCode);
    }

    // Each sign-in is a row: without a bound, one account signing in over and over fills the database.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task An_account_keeps_a_bounded_number_of_sign_ins_and_drops_the_oldest(string xEngine)
    {
        // The sign-in rate is raised because the loop below signs in far more often than a person
        // would, and a refusal for speed would hide what is tested.
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:SignInPerMinute", "1000"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        var budi = await Player.JoinAsync(server, "Budi");
        var tokens = new List<string> { dewi.Token! };
        // With the token from joining this makes MaxSignIns + 6 sign-ins, so exactly the first six
        // must be dropped.
        for (int i = 0; i < AccountStore.MaxSignIns + 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await dewi.SignInAsync()).StatusCode);
            tokens.Add(dewi.Token!);
        }
        var database = (Database)server.Services.GetService(typeof(Database))!;
        // The rows are counted in the database itself, for Dewi alone: answers over HTTP would not
        // show whether dropped sign-ins still take up space.
        var rows = await database.ReadAsync(c => Database.ScalarAsync(c, null,
            "SELECT COUNT(*) FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE a.name = 'Dewi'", CancellationToken.None), CancellationToken.None);
        Assert.Equal(AccountStore.MaxSignIns, Convert.ToInt32(rows));
        for (int i = 0; i < tokens.Count; i++)
        {
            // With a maximum of 32 there are 38 tokens: indexes 0 to 5 are refused and 6 to 37
            // still work.
            var expected = i < tokens.Count - AccountStore.MaxSignIns ? HttpStatusCode.Unauthorized : HttpStatusCode.OK;
            Assert.Equal(expected, (await dewi.SendAsync(HttpMethod.Get, "/v1/me", xToken: tokens[i])).StatusCode);
        }
        // Another account's sign-in is its own.
        Assert.Equal(HttpStatusCode.OK, (await budi.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
    }

    /// <summary>
    /// A clock that stands still until the test moves it, forwards or backwards.
    /// </summary>
    sealed class SettableClock(DateTimeOffset xNow) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = xNow;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    // The newest sign-ins are kept by the order the database numbered them: a clock that stepped back
    // must not make the new one look oldest, and be deleted in the transaction that answers it.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_sign_in_after_the_clock_stepped_back_works(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:SignInPerMinute", "1000"));
        var clock = new SettableClock(new DateTimeOffset(2026, 12, 26, 12, 0, 0, TimeSpan.Zero));
        // Set before the first player joins, so that the account's first sign-in already falls
        // under this clock.
        server.Clock = clock;
        var dewi = await Player.JoinAsync(server, "Dewi");
        var tokens = new List<string> { dewi.Token! };
        // Counting starts at 1 because joining was the first sign-in. The account ends up exactly
        // full, with nothing dropped yet.
        for (int i = 1; i < AccountStore.MaxSignIns; i++)
        {
            clock.Now = clock.Now.AddMinutes(1);
            Assert.Equal(HttpStatusCode.OK, (await dewi.SignInAsync()).StatusCode);
            tokens.Add(dewi.Token!);
        }
        // With 32 sign-ins a minute apart the clock stood at 12:31; it now reads 09:31, earlier
        // than each of them. Ordered by time, the next sign-in would be the first to go.
        clock.Now = clock.Now.AddHours(-3);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await dewi.SignInAsync()).StatusCode);
            tokens.Add(dewi.Token!);
            // The token is used at once, since a sign-in could answer 200 and yet have removed its
            // own row.
            Assert.Equal(HttpStatusCode.OK, (await dewi.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
        }
        // The oldest by order went, the newest 32 stay, whatever their times say.
        for (int i = 0; i < tokens.Count; i++)
            Assert.Equal(i < 3 ? HttpStatusCode.Unauthorized : HttpStatusCode.OK, (await dewi.SendAsync(HttpMethod.Get, "/v1/me", xToken: tokens[i])).StatusCode);
    }

    // Names that look the same on a board are one name; names that only pretend to be a name are none.
    [Theory]
    [InlineData("\u00e9mile", "e\u0301mile", "taken")]
    [InlineData("e\u0301mile", "\u00c9MILE", "taken")]
    [InlineData("alice", "\uff41lice", "taken")]
    [InlineData("alice", "\ud835\udc1alice", "taken")]
    [InlineData("a b", "a\u00a0b", "taken")]
    [InlineData("Stra\u00dfe", "STRASSE", "taken")]
    [InlineData("Dewi", "\u0301\u0301\u0301", "needs a letter")]
    [InlineData("Dewi", "\u0301Budi", "under each accent")]
    [InlineData("Dewi", "\u20dd", "needs a letter")]
    [InlineData("Dewi", "p\u0430ypal", "does not mix")]
    [InlineData("Dewi", "\u0391lice", "does not mix")]
    [InlineData("Dewi", "\u0432\u03b1\u0441\u044f", "does not mix")]
    public async Task Look_alike_names_are_refused(string xFirst, string xSecond, string xReason)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        // The first name has to be accepted by itself, so that the second refusal is about the
        // second name or its clash with the first.
        Assert.Equal(HttpStatusCode.Created, (await new Player(server.Client(), xFirst, "kata sandi rahasia").RegisterAsync()).StatusCode);
        var response = await new Player(server.Client(), xSecond, "another password").RegisterAsync();
        // A name that folds to an existing one is a conflict, as with a full-width a before "lice"
        // against "alice", or STRASSE against the spelling with a sharp s. A name that breaks a
        // rule by itself is a bad request.
        Assert.Equal(xReason == "taken" ? HttpStatusCode.Conflict : HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(xReason, await Player.Detail(response));
        // Who owns the name signs in under the other spelling too.
        if (xReason == "taken")
            Assert.Equal(HttpStatusCode.OK, (await new Player(server.Client(), xSecond, "kata sandi rahasia").SignInAsync()).StatusCode);
    }

    /// <summary>
    /// The mixing rule has limits: the last row puts a Latin A beside Chinese characters and is
    /// still accepted, and another carries a digit.
    /// </summary>
    [Theory]
    [InlineData("\u00c9mile Zola")]
    [InlineData("\u0414\u0435\u0432\u0438")]
    [InlineData("\u0394\u03ad\u03b2\u03b9")]
    [InlineData("Ng\u1ec7 Thu\u1eadt 2")]
    [InlineData("\u5c0f\u660e A")]
    public async Task Names_in_one_script_are_welcome(string xName)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        // Sent decomposed, so a letter such as U+00C9 travels as E followed by U+0301. The accent
        // rules must accept marks that follow their letter.
        var response = await new Player(server.Client(), xName.Normalize(System.Text.NormalizationForm.FormD), "kata sandi rahasia").RegisterAsync();
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        // Stored composed, whatever form it came in.
        Assert.Equal(xName.Normalize(System.Text.NormalizationForm.FormC), (await Player.Json(response)).GetProperty("name").GetString());
    }
}
