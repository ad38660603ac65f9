namespace Kolvika.Server;

/// <summary>
/// The few words in which SQLite and PostgreSQL differ; every statement of the stores is written once
/// and takes these where it must.
/// </summary>
public sealed class SqlDialect
{
    public static readonly SqlDialect Sqlite = new(
        "SQLite", "INTEGER PRIMARY KEY", "BLOB", null);

    public static readonly SqlDialect Postgres = new(
        "PostgreSQL", "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "BYTEA",
        // Several servers may start at once against one database: one upgrades, the others wait.
        "SELECT pg_advisory_xact_lock(74061501)");

    SqlDialect(string name, string idColumn, string blob, string? schemaLock)
    {
        Name = name;
        IdColumn = idColumn;
        Blob = blob;
        SchemaLock = schemaLock;
    }

    public string Name { get; }

    /// <summary>An id column that the database numbers itself.</summary>
    public string IdColumn { get; }

    /// <summary>The type of a column of bytes.</summary>
    public string Blob { get; }

    /// <summary>A statement that holds other servers off the schema until the transaction ends; null where the database locks itself.</summary>
    public string? SchemaLock { get; }

    public bool IsSqlite => ReferenceEquals(this, Sqlite);
}
