namespace Kolvika.Server;

/// <summary>
/// The versions of the database schema, in order. A server applies the ones the database lacks at start;
/// a shipped version is never edited, only followed by a new one.
/// </summary>
public static class Schema
{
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
        // The save-slot and upload storage version: a cloud copy's bytes move to rows of at most a megabyte,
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
        // A test's key is now the program's own test identity: the keys stored before are read again from
        // each copy's bytes at its next write, so that a stored test is never taken for a new one.
        [
            "UPDATE saved_games SET test_keys = NULL",
        ],
    ];
}
