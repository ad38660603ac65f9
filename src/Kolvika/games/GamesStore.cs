using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kolvika;

/// <summary>
/// The games database on this computer: accounts, the six leaderboards and the saved-games store,
/// in one SQLite file in WAL mode with a busy timeout, so that several running copies of the program
/// (two data folders, or two computers on a shared drive) can use it at once. Every call opens its own
/// connection and may run on any thread; a database that cannot be used throws
/// <see cref="GamesStoreException"/>.
/// </summary>
public sealed class GamesStore
{
    /// <summary>How long a call waits by default for another program's write to end.</summary>
    public const int defaultBusyTimeoutMilliseconds = 5000;

    readonly string connectionString;
    readonly int busyTimeoutMilliseconds;
    readonly object schemaGate = new();
    bool schemaReady;

    /// <param name="xReadOnly">open the file for reading only, as SQLite opens by itself a file it may not write</param>
    public GamesStore(string xPath, int xBusyTimeoutMilliseconds = defaultBusyTimeoutMilliseconds, bool xReadOnly = false)
    {
        Path = xPath;
        busyTimeoutMilliseconds = Math.Max(1, xBusyTimeoutMilliseconds);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = xPath,
            Mode = xReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // Each call closes its file again, so another program is never kept waiting by an idle connection.
            Pooling = false,
            // Whole seconds, at least one: 0 would mean waiting for ever.
            DefaultTimeout = Math.Max(1, busyTimeoutMilliseconds / 1000),
        }.ToString();
    }

    public string Path { get; }

    // ---- accounts ----

    /// <summary>Whether the account has signed in here before.</summary>
    public bool HasPlayer(string xPlayerId) =>
        Run(c => Scalar(c, "SELECT COUNT(*) FROM players WHERE id = $id", ("$id", xPlayerId)) > 0);

    /// <summary>
    /// Signs in an account that has signed in here before, and reports whether there was one. It writes,
    /// so that a file that cannot take the scores and the copies fails the sign-in instead of seeming to work.
    /// </summary>
    public bool SignInKnownPlayer(string xPlayerId) =>
        Run(c =>
        {
            using var command = Command(c, "UPDATE players SET name = name WHERE id = $id", ("$id", xPlayerId));
            return command.ExecuteNonQuery() > 0;
        });

    /// <summary>Creates the account, or renames it.</summary>
    public void EnsurePlayer(string xPlayerId, string xName, DateTime xUtcNow) =>
        Run(c =>
        {
            Execute(c, "INSERT INTO players (id, name, created) VALUES ($id, $name, $now) ON CONFLICT (id) DO UPDATE SET name = excluded.name",
                ("$id", xPlayerId), ("$name", xName), ("$now", Stamp(xUtcNow)));
            return 0;
        });

    // ---- leaderboards ----

    /// <summary>Records a score; the board keeps each player's best and the time it was reached.</summary>
    public void SubmitScore(string xBoard, string xPlayerId, string xName, long xScore, DateTime xUtcNow) =>
        Run(c =>
        {
            using var t = c.BeginTransaction();
            Execute(c, "INSERT INTO players (id, name, created) VALUES ($id, $name, $now) ON CONFLICT (id) DO UPDATE SET name = excluded.name",
                ("$id", xPlayerId), ("$name", xName), ("$now", Stamp(xUtcNow)));
            Execute(c,
                "INSERT INTO scores (board, player, score, time) VALUES ($board, $id, $score, $now) " +
                "ON CONFLICT (board, player) DO UPDATE SET score = excluded.score, time = excluded.time WHERE excluded.score > scores.score",
                ("$board", xBoard), ("$id", xPlayerId), ("$score", xScore), ("$now", Stamp(xUtcNow)));
            t.Commit();
            return 0;
        });

    /// <summary>The best scores of a board, highest first; an equal score reached earlier ranks higher.</summary>
    public List<LeaderboardEntry> Top(string xBoard, int xCount) =>
        Run(c =>
        {
            using var command = Command(c,
                "SELECT p.name, s.score, s.player FROM scores s JOIN players p ON p.id = s.player " +
                "WHERE s.board = $board ORDER BY s.score DESC, s.time ASC, s.player ASC LIMIT $count",
                ("$board", xBoard), ("$count", xCount));
            var list = new List<LeaderboardEntry>();
            using var reader = command.ExecuteReader();
            while (reader.Read()) list.Add(new LeaderboardEntry(list.Count + 1, reader.GetString(0), reader.GetInt64(1), reader.GetString(2)));
            return list;
        });

    /// <summary>A player's best on a board with its rank; null when the player has none there.</summary>
    public LeaderboardEntry? Best(string xBoard, string xPlayerId) =>
        Run(c =>
        {
            using var command = Command(c,
                "SELECT p.name, s.score, " +
                "(SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND (o.score > s.score OR (o.score = s.score AND (o.time < s.time OR (o.time = s.time AND o.player < s.player))))) " +
                "FROM scores s JOIN players p ON p.id = s.player WHERE s.board = $board AND s.player = $id",
                ("$board", xBoard), ("$id", xPlayerId));
            using var reader = command.ExecuteReader();
            if (!reader.Read()) return (LeaderboardEntry?)null;
            return new LeaderboardEntry((int)reader.GetInt64(2) + 1, reader.GetString(0), reader.GetInt64(1), xPlayerId);
        });

    // ---- saved games ----

    /// <summary>
    /// The version of a saved game to read and to write over. Versions written from the same one at
    /// once are in conflict: the one with the longest played time is kept, the others are dropped.
    /// Version 0 means nothing was written yet.
    /// </summary>
    public SavedGameVersion OpenSavedGame(string xPlayerId, string xName) =>
        Run(c =>
        {
            using var t = c.BeginTransaction();
            var heads = new List<SavedGameVersion>();
            using (var command = Command(c,
                "SELECT v.version, v.description, v.played_ms FROM saved_games v WHERE v.player = $id AND v.name = $name " +
                "AND NOT EXISTS (SELECT 1 FROM saved_games w WHERE w.player = v.player AND w.name = v.name AND w.base = v.version) " +
                "ORDER BY v.played_ms DESC, v.version DESC",
                ("$id", xPlayerId), ("$name", xName)))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read()) heads.Add(new SavedGameVersion(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)));
            }
            if (heads.Count == 0) return new SavedGameVersion(0, null, 0);
            for (int i = 1; i < heads.Count; i++)
                Execute(c, "DELETE FROM saved_games WHERE version = $v", ("$v", heads[i].version));
            t.Commit();
            return heads[0];
        });

    /// <summary>The data of one version; null for version 0 or one that no longer exists.</summary>
    public byte[]? ReadSavedGame(string xPlayerId, long xVersion) =>
        Run(c =>
        {
            using var command = Command(c, "SELECT data FROM saved_games WHERE version = $v AND player = $id", ("$v", xVersion), ("$id", xPlayerId));
            return command.ExecuteScalar() as byte[];
        });

    /// <summary>Writes a new version over the one opened, which it replaces; returns the new version.</summary>
    public long CommitSavedGame(string xPlayerId, string xName, long xBaseVersion, string xDescription, long xPlayedMilliseconds, byte[] xData, DateTime xUtcNow) =>
        Run(c =>
        {
            using var t = c.BeginTransaction();
            Execute(c,
                "INSERT INTO saved_games (player, name, base, description, played_ms, data, time) VALUES ($id, $name, $base, $description, $played, $data, $now)",
                ("$id", xPlayerId), ("$name", xName), ("$base", xBaseVersion), ("$description", xDescription), ("$played", xPlayedMilliseconds), ("$data", xData), ("$now", Stamp(xUtcNow)));
            long version = Scalar(c, "SELECT last_insert_rowid()");
            // The version written over is kept only while no newer one stands on it.
            Execute(c, "DELETE FROM saved_games WHERE version = $base AND player = $id", ("$base", xBaseVersion), ("$id", xPlayerId));
            t.Commit();
            return version;
        });

    /// <summary>How many versions of a saved game the store holds.</summary>
    public int SavedGameVersions(string xPlayerId, string xName) =>
        (int)Run(c => Scalar(c, "SELECT COUNT(*) FROM saved_games WHERE player = $id AND name = $name", ("$id", xPlayerId), ("$name", xName)));

    // ---- plumbing ----

    T Run<T>(Func<SqliteConnection, T> xWork)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = " + busyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture));
            EnsureSchema(connection);
            return xWork(connection);
        }
        catch (SqliteException e)
        {
            throw new GamesStoreException("the games database " + Path + " cannot be used: " + e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            throw new GamesStoreException("the games database " + Path + " cannot be used: " + e.Message, e);
        }
    }

    void EnsureSchema(SqliteConnection xConnection)
    {
        lock (schemaGate)
        {
            if (schemaReady) return;
        }
        // WAL lets readers and one writer of other programs work at the same time.
        Execute(xConnection, "PRAGMA journal_mode = WAL");
        using (var t = xConnection.BeginTransaction())
        {
            Execute(xConnection, "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, name TEXT NOT NULL, created TEXT NOT NULL)");
            Execute(xConnection, "CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, time TEXT NOT NULL, PRIMARY KEY (board, player))");
            Execute(xConnection, "CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, score DESC, time ASC)");
            Execute(xConnection,
                "CREATE TABLE IF NOT EXISTS saved_games (version INTEGER PRIMARY KEY AUTOINCREMENT, player TEXT NOT NULL, name TEXT NOT NULL, " +
                "base INTEGER NOT NULL, description TEXT NOT NULL, played_ms INTEGER NOT NULL, data BLOB NOT NULL, time TEXT NOT NULL)");
            Execute(xConnection, "CREATE INDEX IF NOT EXISTS saved_games_by_name ON saved_games (player, name)");
            t.Commit();
        }
        lock (schemaGate) schemaReady = true;
    }

    static string Stamp(DateTime xUtc) => xUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    static SqliteCommand Command(SqliteConnection xConnection, string xSql, params (string name, object value)[] xParameters)
    {
        var command = xConnection.CreateCommand();
        command.CommandText = xSql;
        foreach (var (name, value) in xParameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    static void Execute(SqliteConnection xConnection, string xSql, params (string name, object value)[] xParameters)
    {
        using var command = Command(xConnection, xSql, xParameters);
        command.ExecuteNonQuery();
    }

    static long Scalar(SqliteConnection xConnection, string xSql, params (string name, object value)[] xParameters)
    {
        using var command = Command(xConnection, xSql, xParameters);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
