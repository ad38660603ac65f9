namespace Kolvika.Server;

/// <summary>The database was upgraded by a newer server; this one would not know its tables.</summary>
public sealed class SchemaTooNewException(int xFound, int xKnown)
    : Exception($"the database is at schema version {xFound}, but this server knows only up to {xKnown}: run a newer server")
{
}
