/*
 * Checks the server from the outside: its answers to HTTP requests, its log lines, its schema
 * table, and how it starts, stops and refuses bad settings. Tests that take an engine name get
 * their database settings from ServerUnderTest and repeat for the engines in Engines.All. The
 * others call ServerHost.Build directly, several with a temporary data folder that holds the
 * SQLite file. Hosts that start are given port 0, so their address can be read from Urls only
 * after StartAsync. Hosts must be disposed and SQLite's pools cleared before a data folder is
 * deleted.
 */
using System.Net;
using System.Net.Http.Json;
using Npgsql;

namespace Kolvika.Server.Tests;

/// <summary>The server as an operator sees it: health, logs, schema upgrades, a real listener.</summary>
public sealed class OperationTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Health_answers_without_signing_in(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var response = await server.Client().GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", (await Player.Json(response)).GetProperty("status").GetString());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Request_logs_name_each_request_and_hold_no_password_or_token(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi", "my secret password 1");
        await dewi.SubmitAsync(Player.OneMinute, "t1", 12);
        await dewi.SignInAsync("my wrong password 2");
        // A newly made token belongs to no session, so this request produces the 401 line for
        // /v1/me asserted below.
        await dewi.SendAsync(HttpMethod.Get, "/v1/me", xToken: Tokens.NewToken());
        await dewi.SendAsync(HttpMethod.Delete, "/v1/sessions/current");

        // Joined into one text so that a secret is found whichever entry it landed in.
        var logs = string.Join("\n", server.Logs);
        Assert.Contains("POST /v1/sessions 200", logs);
        Assert.Contains("POST /v1/sessions 401", logs);
        Assert.Contains($"POST /v1/leaderboards/{Player.OneMinute}/scores 200", logs);
        Assert.Contains("Status=200", logs);
        Assert.Contains("GET /v1/me 401", logs);
        // The final digit is left out of the search text, so a password logged without its end is
        // caught too.
        Assert.DoesNotContain("my secret password", logs);
        Assert.DoesNotContain("my wrong password", logs);
        Assert.DoesNotContain(dewi.Token!, logs);
        // Looks for the key=value form used in connection strings, in any letter case.
        Assert.DoesNotContain("Password=", logs, StringComparison.OrdinalIgnoreCase);
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task The_schema_is_made_once_and_a_newer_one_is_not_touched(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        // The second start meets a database that already has its schema. Applying the versions
        // again would either fail or add rows to schema_version, and the count below would differ.
        await server.RestartAsync();
        var database = (Database)server.Services.GetService(typeof(Database))!;
        // SQLite hands COUNT(*) back as a boxed long, which a plain cast to int would reject at
        // run time; Convert accepts either integer size.
        var versions = await database.ReadAsync(async c =>
            Convert.ToInt32(await Database.ScalarAsync(c, null, "SELECT COUNT(*) FROM schema_version", default)), default);
        Assert.Equal(Schema.Versions(database.Dialect).Count, versions);
        // The old password still signs in after the restart, so the account survived it.
        Assert.Equal(HttpStatusCode.OK, (await new Player(server.Client(), "Dewi", dewi.Password).SignInAsync()).StatusCode);

        // A database that a newer server has upgraded: this one refuses to start rather than guess.
        await database.WriteAsync((c, t) => Database.ExecuteAsync(c, t, "INSERT INTO schema_version (version) VALUES (99)", default), default);
        // Only the server goes here. The database has to remain, because the next host opens it
        // through the same settings.
        await server.DisposeServerAsync();
        var args = server.Settings.Select(s => $"--{s.Key}={s.Value}").Append("--urls=http://127.0.0.1:0").ToArray();
        await using var app = ServerHost.Build(args);
        // Build succeeds; the version is compared during StartAsync, so that is the call expected
        // to throw.
        var failure = await Assert.ThrowsAsync<SchemaTooNewException>(() => app.StartAsync());
        Assert.Contains("schema version 99", failure.Message);
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Servers_starting_at_once_on_one_database_make_the_schema_once_and_share_it(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        // Both hosts get identical arguments and so the same database, while port 0 gives each a
        // port of its own.
        var args = server.Settings.Select(s => $"--{s.Key}={s.Value}").Concat(["--urls=http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]).ToArray();
        await using var first = ServerHost.Build(args);
        await using var second = ServerHost.Build(args);
        // Neither start is awaited before the other begins, so their schema steps can overlap.
        await Task.WhenAll(first.StartAsync(), second.StartAsync());
        try
        {
            // Registered through one, signed in through the other, as behind a load balancer.
            using var one = new HttpClient { BaseAddress = new Uri(first.Urls.Single()) };
            using var two = new HttpClient { BaseAddress = new Uri(second.Urls.Single()) };
            Assert.Equal(HttpStatusCode.Created, (await one.PostAsJsonAsync("/v1/accounts", new { name = "Dewi", password = "long enough password" })).StatusCode);
            // The second host can know this account only through the shared database, so an
            // account kept in one process's memory would give a failure here.
            Assert.Equal(HttpStatusCode.OK, (await two.PostAsJsonAsync("/v1/sessions", new { name = "Dewi", password = "long enough password" })).StatusCode);
            var database = (Database)first.Services.GetService(typeof(Database))!;
            Assert.Equal(Schema.Versions(database.Dialect).Count, await database.ReadAsync(async c =>
                Convert.ToInt32(await Database.ScalarAsync(c, null, "SELECT COUNT(*) FROM schema_version", default)), default));
        }
        finally
        {
            await Task.WhenAll(first.StopAsync(), second.StopAsync());
        }
    }

    [Fact]
    public async Task A_real_listener_on_loopback_answers_and_stops_cleanly()
    {
        var folder = Directory.CreateTempSubdirectory("kolvika-server-listen-").FullName;
        try
        {
            // Told nothing, the server would listen on this computer only.
            await using (var quiet = ServerHost.Build(["--data-dir", folder]))
                Assert.Equal(ServerHost.DefaultUrl, quiet.Configuration["urls"]);
            // The check above only compares the setting with the constant. This one pins the
            // constant to loopback, so changing it to listen on other interfaces fails the test.
            Assert.StartsWith("http://127.0.0.1:", ServerHost.DefaultUrl);

            await using var app = ServerHost.Build(["--data-dir", folder, "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
            await app.StartAsync();
            // Port 0 has been replaced by the real port by now. Single also fails if the host
            // listens on more than one address.
            var address = app.Urls.Single();
            using var client = new HttpClient { BaseAddress = new Uri(address) };
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health")).StatusCode);
            Assert.Equal(HttpStatusCode.Created, (await client.PostAsJsonAsync("/v1/accounts", new { name = "Dewi", password = "long enough password" })).StatusCode);
            await app.StopAsync();
            Assert.True(File.Exists(Path.Combine(folder, "kolvika-server.db")));
        }
        finally
        {
            // Closed SQLite connections stay in the pool and keep the file open, which on Windows
            // makes the folder's deletion fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task Stopping_answers_the_request_in_flight_first()
    {
        var folder = Directory.CreateTempSubdirectory("kolvika-server-stop-").FullName;
        try
        {
            await using var app = ServerHost.Build(["--data-dir", folder, "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
            await app.StartAsync();
            using var client = new HttpClient { BaseAddress = new Uri(app.Urls.Single()) };
            Assert.Equal(HttpStatusCode.Created, (await client.PostAsJsonAsync("/v1/accounts", new { name = "Dewi", password = "long enough password" })).StatusCode);
            var session = await Player.Json(await client.PostAsJsonAsync("/v1/sessions", new { name = "Dewi", password = "long enough password" }));
            var request = new HttpRequestMessage(HttpMethod.Put, $"/v1/saves/{Player.SaveName}/data?baseVersion=0")
            {
                Content = new SlowContent(Records.Bytes(Records.With((0, 0), (10, 1)))),
            };
            request.Headers.Authorization = new("Bearer", session.GetProperty("token").GetString());

            // The upload is under way when the stop comes; it is answered, and stored, before the server goes.
            var upload = client.SendAsync(request);
            // SlowContent sends its first half at once and the second after 1000 ms, so a stop at
            // about 300 ms falls in the middle of the body.
            await Task.Delay(300);
            // Not awaited yet: the stop has to be running while the upload is still unfinished.
            // Awaiting the response first then shows that it was answered and not cut off.
            var stopping = app.StopAsync();
            var response = await upload;
            await stopping;
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            // Opened straight on the file once the server has stopped, so the count shows what was
            // really written to disk.
            await using var database = Database.Sqlite(Path.Combine(folder, "kolvika-server.db"));
            Assert.Equal(1L, await database.ReadAsync(async c => Convert.ToInt64(await Database.ScalarAsync(c, null, "SELECT COUNT(*) FROM saved_games", default)), default));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    // A body that takes a second to send, in two halves.
    sealed class SlowContent(byte[] xData) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream xStream, System.Net.TransportContext? xContext)
        {
            // Integer division: 101 bytes go out as 50 and then 51, so an odd length loses
            // nothing.
            int half = xData.Length / 2;
            await xStream.WriteAsync(xData.AsMemory(0, half));
            // Without the flush the first half could wait in a buffer through the delay, and the
            // server would not yet have a body in progress.
            await xStream.FlushAsync();
            await Task.Delay(1000);
            await xStream.WriteAsync(xData.AsMemory(half));
        }

        /// <summary>
        /// A known length is sent as Content-Length, so the two writes together must come to
        /// exactly this many bytes.
        /// </summary>
        protected override bool TryComputeLength(out long xLength)
        {
            xLength = xData.Length;
            return true;
        }
    }

    // A date past what the clock holds, a number past its kind, a budget with no time left between two requests.
    [Theory]
    [InlineData("TokenDays", "1000000000", "from 1 to 36500")]
    [InlineData("TokenDays", "99999999999", "from 1 to 36500")]
    [InlineData("TokenDays", "0", "from 1 to 36500")]
    [InlineData("TokenDays", "soon", "from 1 to 36500")]
    [InlineData("AccountPerMinute", "2000000000", "from 1 to 1000000")]
    [InlineData("ConcurrentSaves", "-1", "from 1 to 2147483647")]
    [InlineData("MaxSaveBytes", "99999999999999999999", "from 1024 to 1073741824")]
    [InlineData("UploadMinBytesPerSecond", "0", "from 1 to 1073741824")]
    [InlineData("UploadSeconds", "100000", "from 1 to 86400")]
    public void A_setting_out_of_range_is_refused_at_start_naming_it_and_its_range(string xName, string xValue, string xRange)
    {
        // The exception comes from Build itself, so no host exists to start or dispose.
        var failure = Assert.Throws<OptionsException>(() => ServerHost.Build([$"--Kolvika:{xName}={xValue}"]));
        // Text, zero and numbers too big for the type get the same message as a plain range error:
        // "soon" and "99999999999" both give "Kolvika:TokenDays is a whole number from 1 to
        // 36500".
        Assert.Equal($"Kolvika:{xName} is a whole number {xRange}", failure.Message);
    }

    [Fact]
    public async Task The_server_started_with_a_setting_out_of_range_says_so_in_one_line_and_exits_with_a_failure()
    {
        var folder = Directory.CreateTempSubdirectory("kolvika-server-").FullName;
        try
        {
            // A separate process is needed because an exit code and the exact console output can't
            // be seen from a host built inside the test.
            var info = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kolvika.Server.dll"), "--Kolvika:TokenDays=1000000000", "--data-dir", folder, "--urls", "http://127.0.0.1:0" })
                info.ArgumentList.Add(a);
            using var process = System.Diagnostics.Process.Start(info)!;
            // Both streams are read before the wait begins. If a pipe filled up with nobody
            // reading, the server would block on its write and never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            try
            {
                Assert.True(process.WaitForExit(60_000), "the server did not stop");
            }
            finally
            {
                // Only the process this test started.
                if (!process.HasExited) process.Kill();
            }
            Assert.NotEqual(0, process.ExitCode);
            // Whole-text equality rules out a stack trace or a second line; TrimEnd only drops the
            // line ending.
            Assert.Equal("kolvika-server: Kolvika:TokenDays is a whole number from 1 to 36500", (await stderr).TrimEnd());
            Assert.Equal("", await stdout);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Bad_settings_stop_the_server_with_a_clear_message()
    {
        var failure = Assert.Throws<OptionsException>(() => ServerHost.Build(["--Kolvika:TrustedProxies:0=not-an-address"]));
        Assert.Contains("not an IP address", failure.Message);
        // 10 is below the minimum of 1024 bytes.
        Assert.Throws<OptionsException>(() => ServerHost.Build(["--Kolvika:MaxSaveBytes=10"]));
        // The malformed connection string carries a password, and the refusal must not repeat it
        // in its message, which may end up on a console.
        var unreadable = Assert.Throws<OptionsException>(() => ServerHost.Build(["--db", "Password=hunter22;;=="]));
        Assert.DoesNotContain("hunter22", unreadable.Message);
    }

}
