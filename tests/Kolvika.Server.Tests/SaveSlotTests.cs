/*
 * Checks the PostgreSQL side of the server: limits on saves and uploads that hold across servers,
 * and behaviour when the database is gone. The first test runs two servers on one database, takes
 * a slot or an upload lease directly through one server's services or by SQL, and watches requests
 * to the other wait or be refused. The second closes the database under a running server through
 * an administrator's connection, then reopens it. The last starts a server against a port where
 * nothing answers.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Kolvika.Server.Tests;

/// <summary>Servers that share one PostgreSQL database share its save slots and its uploads, and say so when it is out of reach.</summary>
public sealed class SaveSlotTests
{
    [PostgresFact]
    public async Task Save_slots_and_uploads_are_counted_over_every_server_on_the_database()
    {
        // With one concurrent save allowed, a single held slot is enough to make the next read
        // wait.
        await using var server = await ServerUnderTest.StartAsync(Engines.Postgres, ("Kolvika:ConcurrentSaves", "1"));
        var (other, client) = await server.KestrelAsync();
        await using var _ = other;
        using var __ = client;
        var dewi = await Player.JoinAsync(server, "Dewi");
        // Dewi again, but through the second server: the token issued by the first is reused, so
        // no second sign-in is needed.
        var there = new Player(client, dewi.Name, dewi.Password) { Token = dewi.Token };
        var valid = Records.Bytes(Records.With((0, 0)));
        // The second argument counts up with each stored save: 0 here, then 1 and 2. A 409 leaves
        // it unchanged, so below the same number is refused while a lease stands and accepted once
        // it is gone. This shows the lease, not a stale number, caused the refusal.
        Assert.Equal(HttpStatusCode.OK, (await dewi.PutSaveAsync(valid, 0)).StatusCode);

        // The first server holds the only slot: a read through the second waits for it.
        var slots = server.Services.GetRequiredService<SaveSlots>();
        var slot = await slots.TakeAsync(default);
        Assert.NotNull(slot);
        var read = there.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data");
        // The pause gives a read that ignored the slot time to finish; without it, the next check
        // would pass for any request still in flight.
        await Task.Delay(1000);
        Assert.False(read.IsCompleted);
        await slot.DisposeAsync();
        // The time limit turns a slot that is not passed on into a failure instead of a hanging
        // test.
        Assert.Equal(valid, await (await read.WaitAsync(TimeSpan.FromSeconds(30))).Content.ReadAsByteArrayAsync());

        // Dewi's upload on its way through the first server: through the second, another answers 409 at once.
        var database = server.Services.GetRequiredService<Database>();
        long dewiId = await database.ReadAsync(async c => Convert.ToInt64(await Database.ScalarAsync(c, null, "SELECT id FROM accounts WHERE name = 'Dewi'", default)), default);
        var uploading = await slots.StartUploadAsync(dewiId, default);
        Assert.NotNull(uploading);
        Assert.Equal(HttpStatusCode.Conflict, (await there.PutSaveAsync(valid, 1)).StatusCode);
        await uploading.DisposeAsync();
        Assert.Equal(HttpStatusCode.OK, (await there.PutSaveAsync(valid, 1)).StatusCode);

        // Leases of a server that died hold until they lapse, and nothing after.
        await database.ReadAsync(c => Database.ExecuteAsync(c, null,
            "INSERT INTO save_slot_leases (id, holder, expires_at) VALUES (gen_random_uuid(), gen_random_uuid(), clock_timestamp() + interval '1 minute')", default), default);
        // The holder is a random id, so no running server owns this lease and only its expiry can
        // end it.
        await database.ReadAsync(c => Database.ExecuteAsync(c, null,
            "INSERT INTO upload_leases (account_id, id, holder, expires_at) VALUES (@account, gen_random_uuid(), gen_random_uuid(), clock_timestamp() + interval '1 minute')", default,
            ("@account", dewiId)), default);
        Assert.Equal(HttpStatusCode.Conflict, (await there.PutSaveAsync(valid, 2)).StatusCode);
        var waiting = there.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data");
        await Task.Delay(500);
        Assert.False(waiting.IsCompleted);
        // Expiry is moved into the past by the database's own clock. The leases would otherwise
        // last about a minute, longer than the 30 seconds the waiting read is given, so success
        // there comes from this update.
        foreach (var table in new[] { "save_slot_leases", "upload_leases" })
            await database.ReadAsync(c => Database.ExecuteAsync(c, null, $"UPDATE {table} SET expires_at = clock_timestamp() - interval '1 second'", default), default);
        Assert.Equal(HttpStatusCode.OK, (await waiting.WaitAsync(TimeSpan.FromSeconds(30))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await there.PutSaveAsync(valid, 2)).StatusCode);
    }

    [PostgresFact]
    public async Task With_the_database_out_of_reach_every_request_answers_503_saying_so_and_then_recovers()
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Postgres);
        var dewi = await Player.JoinAsync(server, "Dewi");
        var name = new NpgsqlConnectionStringBuilder(server.Settings["Kolvika:Db"]).Database!;
        // As good as stopped for this server: no new connection, and those it has are ended.
        await AdminAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS false");
        try
        {
            // Runs after new connections are forbidden; in the other order the server could
            // reconnect between the two statements.
            await AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'");
            // Kept as functions so that each request is sent only when the loop reaches it, after
            // the previous one was answered.
            var requests = new Func<Task<HttpResponseMessage>>[]
            {
                () => dewi.SendAsync(HttpMethod.Get, "/v1/me"),
                () => dewi.SignInAsync(),
                () => new Player(server.Client(), "Budi", "long enough password").RegisterAsync(),
                () => dewi.SubmitAsync(Player.OneMinute, "t1", 10),
                () => dewi.SendAsync(HttpMethod.Get, $"/v1/leaderboards/{Player.OneMinute}"),
                () => dewi.PutSaveAsync(Records.Bytes(Records.With((0, 0))), 0),
                () => dewi.SendAsync(HttpMethod.Get, $"/v1/saves/{Player.SaveName}/data"),
            };
            foreach (var request in requests)
            {
                var response = await request();
                Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                Assert.Equal("the database cannot be reached: try again in a little while", await Player.Detail(response));
            }
            var health = await server.Client().GetAsync("/health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Equal("the database cannot be reached", await Player.Detail(health));
        }
        finally
        {
            // Runs even when an assertion above fails, so the database is not left closed to
            // connections.
            await AdminAsync($"ALTER DATABASE {name} ALLOW_CONNECTIONS true");
        }
        // Back without a restart.
        Assert.Equal(HttpStatusCode.OK, (await dewi.SendAsync(HttpMethod.Get, "/v1/me")).StatusCode);
        // The same submission that got 503 above now goes through.
        Assert.Equal(HttpStatusCode.OK, (await dewi.SubmitAsync(Player.OneMinute, "t1", 10)).StatusCode);
    }

    [Fact]
    public async Task A_server_whose_database_cannot_be_reached_says_so_at_start()
    {
        // Nothing listens on port 1 of this computer.
        await using var app = ServerHost.Build(["--db", "Host=127.0.0.1;Port=1;Username=kolvika;Database=kolvika;Timeout=5", "--urls=http://127.0.0.1:0"]);
        // Building the server succeeds without the database; the failure comes from starting it,
        // and must be exactly this exception type.
        var failure = await Assert.ThrowsAsync<DatabaseOutOfReachException>(() => app.StartAsync());
        Assert.StartsWith("the database cannot be reached", failure.Message);
    }

    /// <summary>
    /// Runs one statement on a connection of its own, apart from the server under test, so it still
    /// works while that server's database refuses connections. The text is executed as given,
    /// without parameters.
    /// </summary>
    static async Task AdminAsync(string xSql)
    {
        await using var connection = new NpgsqlConnection(Engines.PostgresAdmin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(xSql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
