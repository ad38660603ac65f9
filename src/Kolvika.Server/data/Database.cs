using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kolvika.Server;

/// <summary>
/// The server's one database, SQLite or PostgreSQL, reached through the same ADO.NET calls either way.
/// Values only ever travel as parameters.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    readonly DbDataSource source;
    // SQLite has one writer at a time; queueing writers here is cheaper than letting them spin on the file lock.
    readonly SemaphoreSlim? writeGate;

    Database(DbDataSource xSource, SqlDialect xDialect, string xDescription)
    {
        source = xSource;
        Dialect = xDialect;
        Description = xDescription;
        if (xDialect.IsSqlite) writeGate = new SemaphoreSlim(1, 1);
    }

    public SqlDialect Dialect { get; }

    /// <summary>Which database this is, for the log: never a password.</summary>
    public string Description { get; }

    /// <summary>A PostgreSQL database from a connection string.</summary>
    public static Database Postgres(string xConnectionString)
    {
        var builder = Tuned(xConnectionString);
        var description = $"PostgreSQL database {builder.Database ?? "(default)"} on {builder.Host ?? "localhost"}:{builder.Port} as {builder.Username ?? "(default user)"}";
        return new Database(NpgsqlDataSource.Create(builder), SqlDialect.Postgres, description);
    }

    const int PoolSize = 32;

    /// <summary>
    /// The connection string with the server's own defaults where the operator set nothing: the same few
    /// statements run again and again (prepare them once per connection), a pooled connection needs no
    /// reset between requests, which set nothing on it, and a pool of 32 rather than Npgsql's 100: the
    /// server's statements are short, so a few busy connections answer more than many that mostly wait
    /// (each one a PostgreSQL process to wake), and three servers fit in PostgreSQL's default of 100
    /// connections. (Npgsql's builder answers ContainsKey for every key it knows, set or not, so what was
    /// set is read from the string itself.)
    /// </summary>
    internal static NpgsqlConnectionStringBuilder Tuned(string xConnectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = xConnectionString };
        var keys = given.Keys.Cast<string>().Select(k => k.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant()).ToHashSet();
        var builder = new NpgsqlConnectionStringBuilder(xConnectionString);
        if (!keys.Contains("MAXAUTOPREPARE")) builder.MaxAutoPrepare = 32;
        if (!keys.Contains("NORESETONCLOSE")) builder.NoResetOnClose = true;
        if (!keys.Overlaps(["MAXIMUMPOOLSIZE", "MAXPOOLSIZE"])) builder.MaxPoolSize = PoolSize;
        return builder;
    }

    /// <summary>A SQLite database in a file, created when missing.</summary>
    public static Database Sqlite(string xPath)
    {
        var full = Path.GetFullPath(xPath);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new Database(SqliteFactory.Instance.CreateDataSource(builder.ConnectionString), SqlDialect.Sqlite, "SQLite database " + full);
    }

    public async Task<DbConnection> OpenAsync(CancellationToken xCancel)
    {
        try
        {
            return await source.OpenConnectionAsync(xCancel);
        }
        catch (Exception e) when (e is DbException or TimeoutException or IOException)
        {
            throw new DatabaseOutOfReachException(e);
        }
    }

    /// <summary>Runs a read on a connection of its own.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> xWork, CancellationToken xCancel)
    {
        await using var connection = await OpenAsync(xCancel);
        return await xWork(connection);
    }

    /// <summary>Runs work in one transaction, committed when it returns and rolled back when it throws.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> xWork, CancellationToken xCancel)
    {
        if (writeGate != null) await writeGate.WaitAsync(xCancel);
        try
        {
            await using var connection = await OpenAsync(xCancel);
            await using var transaction = await connection.BeginTransactionAsync(xCancel);
            var result = await xWork(connection, transaction);
            await transaction.CommitAsync(xCancel);
            return result;
        }
        finally
        {
            writeGate?.Release();
        }
    }

    /// <summary>A command with its parameters, each named "@name" in the text.</summary>
    public static DbCommand Command(DbConnection xConnection, DbTransaction? xTransaction, string xSql, params (string name, object? value)[] xParameters)
    {
        var command = xConnection.CreateCommand();
        command.Transaction = xTransaction;
        command.CommandText = xSql;
        foreach (var (name, value) in xParameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(DbConnection xConnection, DbTransaction? xTransaction, string xSql, CancellationToken xCancel, params (string, object?)[] xParameters)
    {
        await using var command = Command(xConnection, xTransaction, xSql, xParameters);
        return await command.ExecuteNonQueryAsync(xCancel);
    }

    public static async Task<object?> ScalarAsync(DbConnection xConnection, DbTransaction? xTransaction, string xSql, CancellationToken xCancel, params (string, object?)[] xParameters)
    {
        await using var command = Command(xConnection, xTransaction, xSql, xParameters);
        var value = await command.ExecuteScalarAsync(xCancel);
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Creates the schema or brings it up to date, all pending versions in one transaction.
    /// Returns the version the database is at.
    /// </summary>
    public async Task<int> MigrateAsync(CancellationToken xCancel)
    {
        if (Dialect.IsSqlite)
        {
            // Readers never wait for the writer, and a killed process leaves nothing half written.
            await ReadAsync(async c => await ScalarAsync(c, null, "PRAGMA journal_mode=WAL", xCancel), xCancel);
        }
        var versions = Schema.Versions(Dialect);
        return await WriteAsync(async (connection, transaction) =>
        {
            if (Dialect.SchemaLock != null) await ExecuteAsync(connection, transaction, Dialect.SchemaLock, xCancel);
            await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", xCancel);
            var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", xCancel) ?? 0);
            if (current > versions.Count)
                throw new SchemaTooNewException(current, versions.Count);
            for (int v = current; v < versions.Count; v++)
            {
                foreach (var statement in versions[v]) await ExecuteAsync(connection, transaction, statement, xCancel);
                if (Schema.StepAfter(v + 1) is { } step) await step(connection, transaction, xCancel);
                await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", xCancel, ("@v", v + 1));
            }
            return versions.Count;
        }, xCancel);
    }

    /// <summary>Whether the database answers.</summary>
    public async Task<bool> PingAsync(CancellationToken xCancel)
    {
        try
        {
            return await ReadAsync(async c => await ScalarAsync(c, null, "SELECT 1", xCancel) != null, xCancel);
        }
        catch (Exception e) when (e is DbException or DatabaseOutOfReachException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await source.DisposeAsync();
        writeGate?.Dispose();
    }
}
