using System.Net;

namespace Kolvika.Server.Tests;

public sealed class SavedGameTests
{
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Versions_follow_one_another_and_read_back_byte_for_byte(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        Assert.Equal(HttpStatusCode.NotFound, (await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}")).StatusCode);

        var first = Records.Bytes(Records.With((0, 0), (10, 1)));
        var written = await Player.Json(await dewi.PutSaveAsync(first, 0, "Kolvika data Saved at 23/12/2026 22.00.00"));
        Assert.Equal(1, written.GetProperty("version").GetInt64());
        Assert.Equal("written", written.GetProperty("resolution").GetString());
        Assert.Equal(180_000, written.GetProperty("playedTimeMs").GetInt64());

        var second = Records.Bytes(Records.With((0, 0), (10, 1), (20, 2)));
        var next = await Player.Json(await dewi.PutSaveAsync(second, 1));
        Assert.Equal(2, next.GetProperty("version").GetInt64());
        Assert.Equal("written", next.GetProperty("resolution").GetString());

        var info = await Player.Json(await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}"));
        Assert.Equal(2, info.GetProperty("version").GetInt64());
        Assert.Equal(480_000, info.GetProperty("playedTimeMs").GetInt64());
        Assert.Equal(second.Length, info.GetProperty("size").GetInt64());
        Assert.StartsWith("Kolvika data Saved at ", info.GetProperty("description").GetString());
        var data = await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data");
        Assert.Equal("\"2\"", data.Headers.ETag?.Tag);
        Assert.Equal(second, await data.Content.ReadAsByteArrayAsync());

        // A saved game is its owner's alone.
        var budi = await Player.JoinAsync(server, "Budi");
        Assert.Equal(HttpStatusCode.NotFound, (await budi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data")).StatusCode);
        Assert.Equal(1, (await Player.Json(await budi.PutSaveAsync(first, 0))).GetProperty("version").GetInt64());
        Assert.Equal(second, await (await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data")).Content.ReadAsByteArrayAsync());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_stale_upload_with_more_played_time_wins_and_keeps_the_stored_tests(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        // Both computers read version 1; the laptop writes first, then the desktop, still based on 1.
        await dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0))), 0);
        var laptop = Records.With((0, 0), (30, 0));
        Assert.Equal(2, (await Player.Json(await dewi.PutSaveAsync(Records.Bytes(laptop), 1))).GetProperty("version").GetInt64());
        var desktop = Records.With((0, 0), (10, 5), (50, 1));
        desktop.optionInt[2] = 1;
        var answer = await Player.Json(await dewi.PutSaveAsync(Records.Bytes(desktop), 1, "from the desktop"));

        Assert.Equal("merged", answer.GetProperty("resolution").GetString());
        Assert.Equal(3, answer.GetProperty("version").GetInt64());
        Assert.Equal("from the desktop", answer.GetProperty("description").GetString());
        var stored = await dewi.GetSaveAsync();
        // Every test of both, once, in time order; the winner's settings.
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:10", "12/01/2026 8:30", "12/01/2026 8:50"], Records.Times(stored));
        Assert.Equal(1, stored.optionInt[2]);
        Assert.Equal((60 + 3600 + 60 + 120) * 1000L, answer.GetProperty("playedTimeMs").GetInt64());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_sheet_test_is_stored_and_merged_as_any_other_with_its_sheet_facts(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        var laptop = Records.With((0, 0), (30, 0));
        SheetRecord.Write(laptop.historyResult[1], [11, 12, 10, 9], [48, 47, 49]);
        await dewi.PutSaveAsync(Records.Bytes(laptop), 0);
        // Another computer, still on no version, with more played time: the two are merged.
        var desktop = Records.With((10, 3));
        var answer = await Player.Json(await dewi.PutSaveAsync(Records.Bytes(desktop), 0));
        Assert.Equal("merged", answer.GetProperty("resolution").GetString());

        var stored = await dewi.GetSaveAsync();
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:10", "12/01/2026 8:30"], Records.Times(stored));
        Assert.Equal(["column", "column", "sheet"], stored.historyResult.Select(SheetRecord.ModeName));
        Assert.Equal([11, 12, 10, 9], SheetRecord.Columns(stored.historyResult[2]));
        Assert.Equal([48, 47, 49], SheetRecord.Left(stored.historyResult[2]));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_stale_upload_with_less_played_time_loses_but_its_tests_are_kept(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        await dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0))), 0);
        var desktop = Records.With((0, 0), (10, 5));
        desktop.optionInt[2] = 1;
        await dewi.PutSaveAsync(Records.Bytes(desktop), 1, "from the desktop");

        // The laptop, still on version 1, took a one-minute test offline.
        var laptop = Records.With((0, 0), (40, 0));
        var answer = await Player.Json(await dewi.PutSaveAsync(Records.Bytes(laptop), 1, "from the laptop"));
        Assert.Equal("merged", answer.GetProperty("resolution").GetString());
        Assert.Equal("from the desktop", answer.GetProperty("description").GetString());
        var stored = await dewi.GetSaveAsync();
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:10", "12/01/2026 8:40"], Records.Times(stored));
        Assert.Equal(1, stored.optionInt[2]);

        // The same stale copy once more brings nothing new: the stored version stays.
        var again = await Player.Json(await dewi.PutSaveAsync(Records.Bytes(laptop), 1));
        Assert.Equal("kept", again.GetProperty("resolution").GetString());
        Assert.Equal(answer.GetProperty("version").GetInt64(), again.GetProperty("version").GetInt64());
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task An_upload_on_the_latest_version_that_lacks_stored_tests_gets_them_back(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        await dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0), (5, 1))), 0);
        // A computer with more test time of its own replaces the cloud copy as designed, but not its tests.
        var other = Records.With((20, 5));
        var answer = await Player.Json(await dewi.PutSaveAsync(Records.Bytes(other), 1));
        Assert.Equal("merged", answer.GetProperty("resolution").GetString());
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:05", "12/01/2026 8:20"], Records.Times(await dewi.GetSaveAsync()));
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Writes_racing_from_many_computers_lose_no_test(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var dewi = await Player.JoinAsync(server, "Dewi");
        await dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0))), 0);
        // One upload of an account is on its way at a time; the others answer 409 and are sent again, as the program would.
        async Task<HttpResponseMessage> Upload(int xComputer)
        {
            while (true)
            {
                var answer = await dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0), (xComputer * 10, xComputer % 3))), 1);
                if (answer.StatusCode != HttpStatusCode.Conflict) return answer;
                await Task.Delay(Random.Shared.Next(5, 30));
            }
        }
        var answers = await Task.WhenAll(Enumerable.Range(1, 6).Select(Upload));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        var times = Records.Times(await dewi.GetSaveAsync());
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:10", "12/01/2026 8:20", "12/01/2026 8:30", "12/01/2026 8:40", "12/01/2026 8:50", "12/01/2026 9:00"], times);
    }

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Garbage_damaged_and_oversized_uploads_are_refused(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:MaxSaveBytes", "8192"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        var valid = Records.Bytes(Records.With((0, 0)));
        Assert.True(valid.Length < 8192, valid.Length.ToString());

        var cases = new (byte[] data, HttpStatusCode status, string detail)[]
        {
            ([], HttpStatusCode.UnprocessableEntity, "not a player record"),
            ("hello, this is not a record"u8.ToArray(), HttpStatusCode.UnprocessableEntity, "not a player record"),
            (valid[..(valid.Length / 2)], HttpStatusCode.UnprocessableEntity, "not a player record"),
            (Records.Bytes(Records.With([.. Enumerable.Range(0, 30).Select(i => (i, i % 6))])), HttpStatusCode.RequestEntityTooLarge, "at most 8192 bytes"),
        };
        foreach (var (data, status, detail) in cases)
        {
            var response = await dewi.PutSaveAsync(data, 0);
            Assert.Equal(status, response.StatusCode);
            Assert.Contains(detail, await Player.Detail(response));
        }
        Assert.Equal(HttpStatusCode.NotFound, (await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}")).StatusCode);

        // Neither does a bad name, version or description get anywhere.
        foreach (var query in new[] { "", "?baseVersion=-1", "?baseVersion=x", "?baseVersion=0&description=" + new string('d', 300), "?baseVersion=0&description=a%0Ab" })
            Assert.Equal(HttpStatusCode.BadRequest, (await dewi.SendAsync(HttpMethod.Put, $"/v1/saves/{Player.SaveName}/data{query}", new ByteArrayContent(valid))).StatusCode);
        foreach (var name in new[] { "has%20space", "..", new string('n', 65) })
        {
            var response = await dewi.SendAsync(HttpMethod.Put, $"/v1/saves/{name}/data?baseVersion=0", new ByteArrayContent(valid));
            Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{name}: {response.StatusCode}");
        }
        Assert.Equal(HttpStatusCode.OK, (await dewi.PutSaveAsync(valid, 0)).StatusCode);
    }

    public static TheoryData<string, int> MergeSizes()
    {
        var cases = new TheoryData<string, int>();
        foreach (string engine in Engines.All)
        {
            cases.Add(engine, 40); // the answers alone pass the limit: refused before either record is read
            cases.Add(engine, 1);  // only the written merge does: refused as it is written
        }
        return cases;
    }

    // Merging adds the tests of both sides: without a bound, stale uploads one after another would grow
    // one saved game past any limit an upload is held to.
    [Theory, MemberData(nameof(MergeSizes))]
    public async Task A_merge_larger_than_the_limit_is_refused_and_changes_nothing(string xEngine, int xAnswers)
    {
        static byte[] Tests(int xFirst, int xCount, int xAnswers)
        {
            var record = Records.With();
            for (int i = 0; i < xCount; i++) Records.Add(record, xFirst + i, 0, xAnswers);
            return Records.Bytes(record);
        }
        int count = xAnswers == 1 ? 8 : 4;
        var first = Tests(0, count, xAnswers);
        var other = Tests(100, count + 1, xAnswers);
        int limit = Math.Max(1024, Math.Max(first.Length, other.Length));
        Assert.True(first.Length + other.Length > limit + 200, "the two records together must pass the limit");
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:MaxSaveBytes", limit.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var dewi = await Player.JoinAsync(server, "Dewi");
        Assert.Equal(HttpStatusCode.OK, (await dewi.PutSaveAsync(first, 0)).StatusCode);
        foreach (var baseVersion in new[] { 0L, 1L })
        {
            var refused = await dewi.PutSaveAsync(other, baseVersion);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, refused.StatusCode);
            Assert.Contains($"at most {limit} bytes", await Player.Detail(refused));
        }
        var info = await Player.Json(await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}"));
        Assert.Equal(1, info.GetProperty("version").GetInt64());
        Assert.Equal(first.Length, info.GetProperty("size").GetInt64());
    }

    // The program keeps one saved game; each may be as large as the upload limit, so an account's count is bounded too.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task An_account_keeps_a_bounded_number_of_saved_games(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:SavedGamesPerAccount", "2"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        var budi = await Player.JoinAsync(server, "Budi");
        var data = Records.Bytes(Records.With((0, 0)));
        Task<HttpResponseMessage> Put(Player xPlayer, string xName, long xBase) =>
            xPlayer.SendAsync(HttpMethod.Put, $"/v1/saves/{xName}/data?baseVersion={xBase}", new ByteArrayContent(data));
        Assert.Equal(HttpStatusCode.OK, (await Put(dewi, "one", 0)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Put(dewi, "two", 0)).StatusCode);
        var refused = await Put(dewi, "three", 0);
        Assert.Equal(HttpStatusCode.Conflict, refused.StatusCode);
        Assert.Contains("at most 2 saved games", await Player.Detail(refused));
        Assert.Equal(HttpStatusCode.NotFound, (await dewi.SendAsync(HttpMethod.Get, "/v1/saves/three")).StatusCode);
        // The ones it has are written on as ever, and another account counts its own.
        Assert.Equal(HttpStatusCode.OK, (await Put(dewi, "two", 1)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Put(budi, "three", 0)).StatusCode);
    }

    // A copy stored before its bytes moved to rows of their own, with no tests beside it: it reads back as it
    // was, and a conflicting write finds its tests in its bytes.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_copy_stored_by_an_older_server_reads_back_and_merges_after_the_upgrade(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var old = Records.Bytes(Records.With((0, 0)));
        // The database as the first schema version left it; the server upgrades it when it starts.
        var token = await OldDatabaseAsync(server, 1, (c, t, id) => Database.ExecuteAsync(c, t,
            "INSERT INTO saved_games (account_id, name, version, description, played_time_ms, size, data, updated_at) " +
            "VALUES (@id, @name, 1, 'from before', 60000, @size, @data, 0)", default,
            ("@id", id), ("@name", Player.SaveName), ("@size", (long)old.Length), ("@data", old)));
        var dewi = new Player(server.Client(), "Dewi", "unused") { Token = token };
        var read = await dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data");
        Assert.Equal("\"1\"", read.Headers.ETag?.Tag);
        Assert.Equal(old, await read.Content.ReadAsByteArrayAsync());

        var answer = await Player.Json(await dewi.PutSaveAsync(Records.Bytes(Records.With((10, 5))), 0));
        Assert.Equal("merged", answer.GetProperty("resolution").GetString());
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:10"], Records.Times(await dewi.GetSaveAsync()));
        // Written anew, it has its tests beside it: the same stale upload again brings nothing.
        Assert.Equal("written", (await Player.Json(await dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0), (10, 5))), 0))).GetProperty("resolution").GetString());
    }

    // A copy stored with the keys of an earlier test identity beside it: after the upgrade those keys are
    // read again from its bytes, so an upload that holds the stored test and one more is judged as on a
    // fresh server, and no test is doubled or lost.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Keys_stored_by_an_older_identity_are_read_again_after_the_upgrade(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var old = Records.Bytes(Records.With((0, 0)));
        // Every version before the keys were read again: one test under a key that the identity of today never gives.
        var staleKeys = RecordMerge.TestBytes([new RecordMerge.Test(UInt128.MaxValue, 1)]);
        var token = await OldDatabaseAsync(server, 4, async (c, t, id) =>
        {
            await Database.ExecuteAsync(c, t,
                "INSERT INTO saved_games (account_id, name, version, description, played_time_ms, size, updated_at, test_keys) " +
                "VALUES (@id, @name, 1, 'from before', 60000, @size, 0, @keys)", default,
                ("@id", id), ("@name", Player.SaveName), ("@size", (long)old.Length), ("@keys", staleKeys));
            await Database.ExecuteAsync(c, t, "INSERT INTO saved_game_chunks (account_id, name, seq, data) VALUES (@id, @name, 0, @data)", default,
                ("@id", id), ("@name", Player.SaveName), ("@data", old));
        });
        var dewi = new Player(server.Client(), "Dewi", "unused") { Token = token };
        var upgraded = await Player.Json(await dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0), (10, 5))), 0));

        await using var fresh = await ServerUnderTest.StartAsync(xEngine);
        var budi = await Player.JoinAsync(fresh, "Budi");
        Assert.Equal(HttpStatusCode.OK, (await budi.PutSaveAsync(old, 0)).StatusCode);
        var expected = await Player.Json(await budi.PutSaveAsync(Records.Bytes(Records.With((0, 0), (10, 5))), 0));

        Assert.Equal(expected.GetProperty("resolution").GetString(), upgraded.GetProperty("resolution").GetString());
        Assert.Equal(Records.Times(await budi.GetSaveAsync()), Records.Times(await dewi.GetSaveAsync()));
        Assert.Equal(["12/01/2026 8:00", "12/01/2026 8:10"], Records.Times(await dewi.GetSaveAsync()));
    }

    /// <summary>
    /// A database as the first <paramref name="xVersions"/> schema versions left it, with the account Dewi
    /// signed in under the token returned; <paramref name="xRows"/> stores what the test needs under the
    /// account's id. There are no accounts yet when the versions run, so no version's own step has work.
    /// </summary>
    static async Task<string> OldDatabaseAsync(ServerUnderTest xServer, int xVersions, Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, object?, Task> xRows)
    {
        var token = Tokens.NewToken();
        await using var database = xServer.Settings.TryGetValue("Kolvika:Db", out var db) && db != null
            ? Database.Postgres(db) : Database.Sqlite(Path.Combine(xServer.Settings["Kolvika:DataDir"]!, "kolvika-server.db"));
        await database.WriteAsync(async (c, t) =>
        {
            await Database.ExecuteAsync(c, t, "CREATE TABLE schema_version (version INTEGER NOT NULL)", default);
            foreach (var version in Schema.Versions(database.Dialect).Take(xVersions))
                foreach (var statement in version) await Database.ExecuteAsync(c, t, statement, default);
            await Database.ExecuteAsync(c, t, $"INSERT INTO schema_version (version) VALUES ({xVersions})", default);
            await Database.ExecuteAsync(c, t, "INSERT INTO accounts (name, name_key, password_hash, created_at) VALUES ('Dewi', 'dewi', 'unused', 0)", default);
            var id = await Database.ScalarAsync(c, t, "SELECT id FROM accounts", default);
            await Database.ExecuteAsync(c, t, "INSERT INTO tokens (token_hash, account_id, created_at, expires_at) VALUES (@hash, @id, 0, @expires)", default,
                ("@hash", Tokens.Hash(token)), ("@id", id), ("@expires", DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds()));
            await xRows(c, t, id);
            return 0;
        }, default);
        return token;
    }
}
