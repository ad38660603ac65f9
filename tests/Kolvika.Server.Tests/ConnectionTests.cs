namespace Kolvika.Server.Tests;

/// <summary>How the server talks to PostgreSQL: its own defaults where the operator set nothing, the operator's where they did.</summary>
public sealed class ConnectionTests
{
    [Theory]
    [InlineData("Host=db;Username=kolvika", 32, true, 32)]
    [InlineData("Host=db;Max Auto Prepare=0", 0, true, 32)]
    [InlineData("host=db;maxautoprepare=5;No Reset On Close=false;Maximum Pool Size=100", 5, false, 100)]
    [InlineData("Host=db;NoResetOnClose=false;maxpoolsize=7", 32, false, 7)]
    [InlineData("Host=db;MaxPoolSize=200", 32, true, 200)]
    public void The_servers_defaults_fill_in_only_what_the_operator_left_out(string xConnection, int xAutoPrepare, bool xNoReset, int xPool)
    {
        var tuned = Database.Tuned(xConnection);
        Assert.Equal(xAutoPrepare, tuned.MaxAutoPrepare);
        Assert.Equal(xNoReset, tuned.NoResetOnClose);
        Assert.Equal(xPool, tuned.MaxPoolSize);
        Assert.Equal("db", tuned.Host);
    }

    // A statement run again and again on one connection is prepared there and stays prepared between
    // requests: nothing discards it when the connection goes back to the pool.
    [PostgresFact]
    public async Task Repeated_statements_are_prepared_and_kept_between_requests()
    {
        await using var database = Database.Postgres(Engines.PostgresAdmin!);
        for (int i = 0; i < 8; i++)
            await database.ReadAsync(c => Database.ScalarAsync(c, null, "SELECT 40 + @n", default, ("@n", i)), default);
        var prepared = await database.ReadAsync(c => Database.ScalarAsync(c, null,
            "SELECT count(*) FROM pg_prepared_statements WHERE statement = 'SELECT 40 + $1'", default), default);
        Assert.Equal(1L, Convert.ToInt64(prepared, System.Globalization.CultureInfo.InvariantCulture));
    }
}
