namespace Kolvika.Server.Tests;

/// <summary>The databases every server test runs on: SQLite always, PostgreSQL where one was handed over.</summary>
public static class Engines
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>Connection string of a PostgreSQL server whose user may create databases.</summary>
    public const string Variable = "KOLVIKA_TEST_POSTGRES";

    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static TheoryData<string> All
    {
        get
        {
            var engines = new TheoryData<string> { Sqlite };
            if (PostgresAdmin != null) engines.Add(Postgres);
            return engines;
        }
    }
}

/// <summary>Says in the test list, not only at detailed verbosity, when the PostgreSQL half did not run.</summary>
public sealed class PostgresPresenceTests
{
    [PostgresFact]
    public void Postgres_runs_the_same_tests() => Assert.NotNull(Engines.PostgresAdmin);
}

public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Absent = Engines.Variable + " is not set, so the server tests ran on SQLite only";

    public PostgresFactAttribute([System.Runtime.CompilerServices.CallerMemberName] string xName = "")
    {
        if (Engines.PostgresAdmin == null)
        {
            Skip = Absent;
            DisplayName = $"{xName} (skipped: {Absent})";
        }
    }
}
