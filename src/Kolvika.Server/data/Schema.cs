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
    ];
}
