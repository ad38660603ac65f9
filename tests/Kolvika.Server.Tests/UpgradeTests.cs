/*
 * Builds a database by hand with the statements of schema version 1, fills it with accounts, best
 * scores and one token, and then sends requests to the current server running on it. The rows are
 * written before the first request, because the server opens its database only then. The array of
 * accounts drives both halves: a position in it fixes the password when the row is written and
 * again when the player signs in. The checks then cover the old token, sign-in under each
 * spelling, refusal of taken names, and the board's ranks before and after a new score.
 */
using System.Net;
using Microsoft.AspNetCore.Identity;

namespace Kolvika.Server.Tests;

/// <summary>A database as the first server version left it, opened by this one.</summary>
public sealed class UpgradeTests
{
    // Names the earlier server keyed apart (it did not normalise), which now fold to one key each.
    static readonly (string name, int score)[] accounts =
    [
        ("\u00c9mile", 50),
        ("E\u0301mile", 50),
        ("alice", 40),
        ("\uff41lice", -1),
        ("Dewi", 60),
    ];

    /// <summary>
    /// The password depends on the position alone, so two accounts whose names fold to one key
    /// still have different passwords.
    /// </summary>
    static string PasswordOf(int xIndex) => $"kata sandi nomor {xIndex}";

    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Accounts_boards_and_sign_ins_of_the_first_version_keep_working(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        // Kept in plain form for the requests below; the table receives just its hash.
        var oldToken = Tokens.NewToken();
        // The server has not touched its database before its first request.
        await using (var database = server.Settings.TryGetValue("Kolvika:Db", out var db) && db != null
            ? Database.Postgres(db) : Database.Sqlite(Path.Combine(server.Settings["Kolvika:DataDir"]!, "kolvika-server.db")))
        {
            await database.WriteAsync(async (c, t) =>
            {
                // The version row says 1, to match the single set of statements run below, the one
                // at index 0.
                await Database.ExecuteAsync(c, t, "CREATE TABLE schema_version (version INTEGER NOT NULL)", default);
                await Database.ExecuteAsync(c, t, "INSERT INTO schema_version (version) VALUES (1)", default);
                foreach (var statement in Schema.Versions(database.Dialect)[0]) await Database.ExecuteAsync(c, t, statement, default);
                var hasher = new PasswordHasher<Account>();
                for (int i = 0; i < accounts.Length; i++)
                {
                    var (name, score) = accounts[i];
                    // The key is upper-cased but not normalised, so the composed and the
                    // decomposed spelling of one name get two different keys here, as do the plain
                    // and the full-width "alice".
                    var id = Convert.ToInt64(await Database.ScalarAsync(c, t,
                        "INSERT INTO accounts (name, name_key, password_hash, created_at) VALUES (@name, @key, @hash, 0) RETURNING id", default,
                        ("@name", name), ("@key", name.ToUpperInvariant()), ("@hash", hasher.HashPassword(new Account(0, name), PasswordOf(i)))),
                        System.Globalization.CultureInfo.InvariantCulture);
                    // A score of -1 stands for no best at all: that account gets no row, which
                    // leaves four players on the board out of five accounts.
                    if (score >= 0)
                        await Database.ExecuteAsync(c, t, "INSERT INTO best_scores (board, account_id, score, achieved_at) VALUES (@board, @id, @score, 0)", default,
                            ("@board", Player.OneMinute), ("@id", id), ("@score", score));
                    // The expiry is 30 days ahead in Unix milliseconds, so the token is still
                    // valid when it is used below.
                    if (name == "Dewi")
                        await Database.ExecuteAsync(c, t, "INSERT INTO tokens (token_hash, account_id, created_at, expires_at) VALUES (@hash, @id, 0, @expires)", default,
                            ("@hash", Tokens.Hash(oldToken)), ("@id", id), ("@expires", DateTimeOffset.UtcNow.AddDays(30).ToUnixTimeMilliseconds()));
                }
                return 0;
            }, default);
        }

        // Index 4 is Dewi's place in the array, so reordering the accounts would break this
        // password and the indexes used further down.
        var dewi = new Player(server.Client(), "Dewi", PasswordOf(4)) { Token = oldToken };
        Assert.Equal(HttpStatusCode.OK, (await dewi.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
        // Every account signs in under its own spelling and keeps its own name.
        for (int i = 0; i < accounts.Length; i++)
        {
            var player = new Player(server.Client(), accounts[i].name, PasswordOf(i));
            Assert.Equal(HttpStatusCode.OK, (await player.SignInAsync()).StatusCode);
            Assert.Equal(accounts[i].name, (await Player.Json(await player.SendAsync(HttpMethod.Get, "/v1/me"))).GetProperty("name").GetString());
        }
        // The spellings are one name now: either finds both accounts, and the password tells which.
        var other = new Player(server.Client(), "e\u0301mile", PasswordOf(0));
        // Password 0 belongs to the account with the composed spelling, so that name must come
        // back although the decomposed one was typed.
        Assert.Equal(HttpStatusCode.OK, (await other.SignInAsync()).StatusCode);
        Assert.Equal("\u00c9mile", (await Player.Json(await other.SendAsync(HttpMethod.Get, "/v1/me"))).GetProperty("name").GetString());
        // A lower-case, an upper-case and a full-width spelling; each folds to a key that already
        // exists.
        foreach (var taken in new[] { "\u00e9mile", "ALICE", "\uff21lice" })
            Assert.Equal(HttpStatusCode.Conflict, (await new Player(server.Client(), taken, "kata sandi baru").RegisterAsync()).StatusCode);

        // The board's counts were built from the bests: ties share a rank.
        var board = await dewi.BoardAsync(Player.OneMinute);
        Assert.Equal(4, board.GetProperty("players").GetInt32());
        // The bests are 60, 50, 50 and 40: the two equal ones share rank 2, and the next player is
        // fourth, not third.
        Assert.Equal([1, 2, 2, 4], board.GetProperty("top").EnumerateArray().Select(e => e.GetProperty("rank").GetInt32()));
        var alice = new Player(server.Client(), "alice", PasswordOf(2));
        await alice.SignInAsync();
        Assert.Equal(4, (await alice.BoardAsync(Player.OneMinute)).GetProperty("own").GetProperty("rank").GetInt32());
        Assert.True((await alice.SubmitAsync(Player.OneMinute, "after", 55)).IsSuccessStatusCode);
        // With 55 in place of 40 just the 60 is ahead, so alice moves from rank 4 to rank 2.
        Assert.Equal(2, (await alice.BoardAsync(Player.OneMinute)).GetProperty("own").GetProperty("rank").GetInt32());
        // The sign-in made before the upgrade is still kept beside the new ones.
        Assert.Equal(HttpStatusCode.OK, (await dewi.SendAsync(HttpMethod.Get, "/v1/me", xToken: oldToken)).StatusCode);
    }
}
