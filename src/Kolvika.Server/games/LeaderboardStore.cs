using static Kolvika.Server.Database;

namespace Kolvika.Server;

/// <summary>Every accepted submission, once per test, and each player's best on each board.</summary>
public sealed class LeaderboardStore(Database xDatabase, TimeProvider xClock)
{
    public enum SubmitOutcome { Counted, Repeated, TestIdReused }

    public sealed record Entry(int Rank, string Name, int Score, long AchievedAt);

    public sealed record Standing(IReadOnlyList<Entry> Top, Entry? Own, int Players);

    /// <summary>
    /// Records a test's score once: the same test sent again changes nothing, so a client may retry
    /// an answer it never received.
    /// </summary>
    public Task<SubmitOutcome> SubmitAsync(Account xAccount, Boards.Board xBoard, string xTestId, int xScore, CancellationToken xCancel) =>
        xDatabase.WriteAsync(async (c, t) =>
        {
            long now = xClock.GetUtcNow().ToUnixTimeMilliseconds();
            int added = await ExecuteAsync(c, t,
                "INSERT INTO submissions (account_id, test_id, board, score, submitted_at) VALUES (@account, @test, @board, @score, @now) " +
                "ON CONFLICT (account_id, test_id) DO NOTHING", xCancel,
                ("@account", xAccount.Id), ("@test", xTestId), ("@board", xBoard.Id), ("@score", xScore), ("@now", now));
            if (added == 0)
            {
                await using var command = Command(c, t, "SELECT board, score FROM submissions WHERE account_id = @account AND test_id = @test",
                    ("@account", xAccount.Id), ("@test", xTestId));
                await using var reader = await command.ExecuteReaderAsync(xCancel);
                await reader.ReadAsync(xCancel);
                return reader.GetString(0) == xBoard.Id && reader.GetInt32(1) == xScore ? SubmitOutcome.Repeated : SubmitOutcome.TestIdReused;
            }
            await KeepBestAsync(c, t, xBoard.Id, xAccount.Id, xScore, now, xCancel);
            return SubmitOutcome.Counted;
        }, xCancel);

    /// <summary>
    /// Raises the player's best when the score beats it, and moves the player in the board's count of
    /// players per score and count of players, in the same transaction. The best's row is locked first, so
    /// two submissions of one player wait for each other; the counts are then taken in rising score order,
    /// the same in every transaction, so that none waits on another in a circle.
    /// </summary>
    async Task KeepBestAsync(System.Data.Common.DbConnection xConnection, System.Data.Common.DbTransaction xTransaction, string xBoard, long xAccount, int xScore, long xNow, CancellationToken xCancel)
    {
        var lockRow = xDatabase.Dialect.IsSqlite ? "" : " FOR UPDATE";
        while (true)
        {
            var old = await ScalarAsync(xConnection, xTransaction, "SELECT score FROM best_scores WHERE board = @board AND account_id = @account" + lockRow, xCancel,
                ("@board", xBoard), ("@account", xAccount));
            if (old == null)
            {
                int inserted = await ExecuteAsync(xConnection, xTransaction,
                    "INSERT INTO best_scores (board, account_id, score, achieved_at) VALUES (@board, @account, @score, @now) ON CONFLICT (board, account_id) DO NOTHING", xCancel,
                    ("@board", xBoard), ("@account", xAccount), ("@score", xScore), ("@now", xNow));
                // Another submission of this player made the row first: read it again, now that it is there.
                if (inserted == 0) continue;
                await CountAsync(xConnection, xTransaction, xBoard, xScore, 1, xCancel);
                await ExecuteAsync(xConnection, xTransaction,
                    "INSERT INTO board_players (board, players) VALUES (@board, 1) ON CONFLICT (board) DO UPDATE SET players = board_players.players + 1", xCancel,
                    ("@board", xBoard));
                return;
            }
            int best = Convert.ToInt32(old, System.Globalization.CultureInfo.InvariantCulture);
            // The best stays with the earlier of two equal scores: it was reached first.
            if (xScore <= best) return;
            await ExecuteAsync(xConnection, xTransaction,
                "UPDATE best_scores SET score = @score, achieved_at = @now WHERE board = @board AND account_id = @account", xCancel,
                ("@board", xBoard), ("@account", xAccount), ("@score", xScore), ("@now", xNow));
            await CountAsync(xConnection, xTransaction, xBoard, best, -1, xCancel);
            await CountAsync(xConnection, xTransaction, xBoard, xScore, 1, xCancel);
            return;
        }
    }

    static Task<int> CountAsync(System.Data.Common.DbConnection xConnection, System.Data.Common.DbTransaction xTransaction, string xBoard, int xScore, int xChange, CancellationToken xCancel) =>
        ExecuteAsync(xConnection, xTransaction,
            "INSERT INTO score_counts (board, score, players) VALUES (@board, @score, @change) " +
            "ON CONFLICT (board, score) DO UPDATE SET players = score_counts.players + excluded.players", xCancel,
            ("@board", xBoard), ("@score", xScore), ("@change", (long)xChange));

    /// <summary>
    /// The best players of a board, ranked so that equal scores share a rank (1, 2, 2, 4), the caller's own
    /// best and rank, and the number of players: one round trip, and none of it reads more than the ten rows
    /// shown and the board's counts per score (a few thousand at most, however many players).
    /// </summary>
    public Task<Standing> StandingAsync(Boards.Board xBoard, int xTop, long xAccountId, CancellationToken xCancel) =>
        xDatabase.ReadAsync(async c =>
        {
            await using var command = Command(c, null,
                "SELECT b.account_id, a.name, b.score, b.achieved_at FROM best_scores b JOIN accounts a ON a.id = b.account_id " +
                "WHERE b.board = @board ORDER BY b.score DESC, b.achieved_at, b.account_id LIMIT @top; " +
                "SELECT b.score, b.achieved_at, a.name, (SELECT COALESCE(SUM(h.players), 0) FROM score_counts h WHERE h.board = b.board AND h.score > b.score) " +
                "FROM best_scores b JOIN accounts a ON a.id = b.account_id WHERE b.board = @board AND b.account_id = @account; " +
                "SELECT players FROM board_players WHERE board = @board",
                ("@board", xBoard.Id), ("@top", xTop), ("@account", xAccountId));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            var top = new List<Entry>();
            while (await reader.ReadAsync(xCancel))
            {
                int score = reader.GetInt32(2);
                int rank = top.Count > 0 && top[^1].Score == score ? top[^1].Rank : top.Count + 1;
                top.Add(new Entry(rank, reader.GetString(1), score, reader.GetInt64(3)));
            }
            await reader.NextResultAsync(xCancel);
            Entry? own = null;
            if (await reader.ReadAsync(xCancel))
                own = new Entry((int)Convert.ToInt64(reader.GetValue(3), System.Globalization.CultureInfo.InvariantCulture) + 1, reader.GetString(2), reader.GetInt32(0), reader.GetInt64(1));
            await reader.NextResultAsync(xCancel);
            int players = await reader.ReadAsync(xCancel) ? (int)reader.GetInt64(0) : 0;
            return new Standing(top, own, players);
        }, xCancel);

    /// <summary>What a submission's test id may be: short, and plain enough to show in a log.</summary>
    public static bool IsTestId(string? xTestId)
    {
        if (xTestId is not { Length: > 0 and <= 128 }) return false;
        foreach (char c in xTestId)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')) return false;
        return true;
    }
}
