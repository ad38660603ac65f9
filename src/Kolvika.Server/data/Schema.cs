namespace Kolvika.Server;

/// <summary>
/// The versions of the database schema, in order. A server applies the ones the database lacks at start;
/// a shipped version is never edited, only followed by a new one.
/// </summary>
public static class Schema
{
    /// <summary>Work that SQL alone cannot do, run after a version's statements in the same transaction.</summary>
    public static Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, CancellationToken, Task>? StepAfter(int xVersion) =>
        xVersion switch
        {
            2 => AccountKeys.RekeyAsync,
            _ => null,
        };

    public static IReadOnlyList<string[]> Versions(SqlDialect xDialect) =>
    [
        // 1: accounts, sign-in tokens, leaderboards, saved games.
        [
            $"""
            CREATE TABLE accounts (
                id {xDialect.IdColumn},
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE tokens (
                token_hash {xDialect.Blob} PRIMARY KEY,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX tokens_account ON tokens (account_id)",
            """
            CREATE TABLE submissions (
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                test_id TEXT NOT NULL,
                board TEXT NOT NULL,
                score INTEGER NOT NULL,
                submitted_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, test_id))
            """,
            """
            CREATE TABLE best_scores (
                board TEXT NOT NULL,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                score INTEGER NOT NULL,
                achieved_at BIGINT NOT NULL,
                PRIMARY KEY (board, account_id))
            """,
            "CREATE INDEX best_scores_rank ON best_scores (board, score DESC, achieved_at, account_id)",
            $"""
            CREATE TABLE saved_games (
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                name TEXT NOT NULL,
                version BIGINT NOT NULL,
                description TEXT NOT NULL,
                played_time_ms BIGINT NOT NULL,
                size BIGINT NOT NULL,
                data {xDialect.Blob} NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, name))
            """,
        ],
        // 2: boards that answer a rank and a count without reading every row; sign-ins in the order the
        // database numbers them; name keys as real Unicode folds them (the keys themselves are rewritten
        // by AccountKeys right after these statements); rate counters that every server process shares.
        [
            "CREATE TABLE score_counts (board TEXT NOT NULL, score INTEGER NOT NULL, players BIGINT NOT NULL, PRIMARY KEY (board, score))",
            "INSERT INTO score_counts (board, score, players) SELECT board, score, COUNT(*) FROM best_scores GROUP BY board, score",
            "CREATE TABLE board_players (board TEXT NOT NULL PRIMARY KEY, players BIGINT NOT NULL)",
            "INSERT INTO board_players (board, players) SELECT board, COUNT(*) FROM best_scores GROUP BY board",
            "ALTER TABLE tokens ADD COLUMN seq BIGINT NOT NULL DEFAULT 0",
            // The sign-ins already kept take their order from their times, once.
            """
            UPDATE tokens SET seq = (SELECT COUNT(*) FROM tokens o
                WHERE o.account_id = tokens.account_id AND (o.created_at < tokens.created_at
                    OR (o.created_at = tokens.created_at AND o.token_hash <= tokens.token_hash)))
            """,
            "CREATE INDEX tokens_account_seq ON tokens (account_id, seq)",
            .. xDialect.IsSqlite
                ? Array.Empty<string>()
                : [
                    "CREATE SEQUENCE tokens_seq",
                    "SELECT setval('tokens_seq', COALESCE((SELECT MAX(seq) FROM tokens), 0) + 1, false)",
                    "ALTER TABLE tokens ALTER COLUMN seq SET DEFAULT nextval('tokens_seq')",
                ],
            // An account whose name folds to the key of an older one keeps working under a key of its own,
            // and is found by this one.
            "ALTER TABLE accounts ADD COLUMN twin_of TEXT",
            "CREATE INDEX accounts_twin_of ON accounts (twin_of)",
            // Fixed windows: a bucket's count of the window that starts at window_start. Lost in a crash
            // (PostgreSQL need not log it), which costs nothing but a fresh minute.
            $"{(xDialect.IsSqlite ? "CREATE TABLE" : "CREATE UNLOGGED TABLE")} rate_counts (bucket TEXT NOT NULL PRIMARY KEY, window_start BIGINT NOT NULL, used BIGINT NOT NULL)",
            "CREATE INDEX rate_counts_window ON rate_counts (window_start)",
        ],
        // 3, the save-slot and upload storage version: a cloud copy's bytes move to rows of at most a megabyte,
        // written and read a row at a time, beside the keys of its tests, so that a write which keeps every
        // stored test needs none of the stored bytes; on PostgreSQL, leases of the save slots and of each
        // account's upload, shared by every server on the database and lapsing when their server dies.
        [
            $"""
            CREATE TABLE saved_game_chunks (
                account_id BIGINT NOT NULL,
                name TEXT NOT NULL,
                seq INTEGER NOT NULL,
                data {xDialect.Blob} NOT NULL,
                PRIMARY KEY (account_id, name, seq),
                FOREIGN KEY (account_id, name) REFERENCES saved_games (account_id, name) DEFERRABLE INITIALLY DEFERRED)
            """,
            // The bytes are mostly a record's answers, which compress well but slowly: stored as they come.
            .. xDialect.IsSqlite ? Array.Empty<string>() : ["ALTER TABLE saved_game_chunks ALTER COLUMN data SET STORAGE EXTERNAL"],
            "INSERT INTO saved_game_chunks (account_id, name, seq, data) SELECT account_id, name, 0, data FROM saved_games",
            "ALTER TABLE saved_games DROP COLUMN data",
            // Null for a copy stored before this version: its keys are read from its bytes at its next write.
            $"ALTER TABLE saved_games ADD COLUMN test_keys {xDialect.Blob}",
            .. xDialect.IsSqlite ? Array.Empty<string>() :
            [
                "CREATE TABLE save_slot_leases (id UUID PRIMARY KEY, holder UUID NOT NULL, expires_at TIMESTAMPTZ NOT NULL)",
                "CREATE TABLE upload_leases (account_id BIGINT PRIMARY KEY, id UUID NOT NULL, holder UUID NOT NULL, expires_at TIMESTAMPTZ NOT NULL)",
            ],
        ],
        // 4: a board's version, raised in the transaction of every change to its bests, so that a server may keep
        // the board's top and counts between requests and know at one cheap read whether they still hold.
        [
            "ALTER TABLE board_players ADD COLUMN version BIGINT NOT NULL DEFAULT 0",
        ],
        // 5: a test's key is now the program's own test identity: the keys stored before are read again
        // from each copy's bytes at its next write, so that a stored test is never taken for a new one.
        [
            "UPDATE saved_games SET test_keys = NULL",
        ],
    ];
}
