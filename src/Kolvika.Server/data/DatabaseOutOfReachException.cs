namespace Kolvika.Server;

/// <summary>A connection to the database could not be opened: it is stopped, unreachable or refuses this server.</summary>
public sealed class DatabaseOutOfReachException(Exception xCause) : Exception("the database cannot be reached: " + xCause.Message, xCause)
{
    /// <summary>
    /// Whether a failure means the database is out of reach rather than a fault in a statement: no connection,
    /// a connection broken on the way, or a server that is shutting down, starting or full.
    /// </summary>
    public static bool Means(Exception xFailure) => xFailure switch
    {
        DatabaseOutOfReachException => true,
        Npgsql.PostgresException e => e.SqlState.StartsWith("08", StringComparison.Ordinal) || e.SqlState is "57P01" or "57P02" or "57P03" or "53300",
        Npgsql.NpgsqlException => true,
        _ => false,
    };
}
