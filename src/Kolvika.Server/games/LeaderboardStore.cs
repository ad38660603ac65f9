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
            // The best stays with the earlier of two equal scores: it was reached first.
            await ExecuteAsync(c, t,
                "INSERT INTO best_scores (board, account_id, score, achieved_at) VALUES (@board, @account, @score, @now) " +
                "ON CONFLICT (board, account_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at " +
                "WHERE excluded.score > best_scores.score", xCancel,
                ("@board", xBoard.Id), ("@account", xAccount.Id), ("@score", xScore), ("@now", now));
            return SubmitOutcome.Counted;
        }, xCancel);

    /// <summary>
    /// The best players of a board, ranked so that equal scores share a rank (1, 2, 2, 4), and the
    /// caller's own best and rank.
    /// </summary>
    public Task<Standing> StandingAsync(Boards.Board xBoard, int xTop, long xAccountId, CancellationToken xCancel) =>
        xDatabase.ReadAsync(async c =>
        {
            var top = new List<Entry>();
            await using (var command = Command(c, null,
                "SELECT b.account_id, a.name, b.score, b.achieved_at FROM best_scores b JOIN accounts a ON a.id = b.account_id " +
                "WHERE b.board = @board ORDER BY b.score DESC, b.achieved_at, b.account_id LIMIT @top",
                ("@board", xBoard.Id), ("@top", xTop)))
            await using (var reader = await command.ExecuteReaderAsync(xCancel))
            {
                while (await reader.ReadAsync(xCancel))
                {
                    int score = reader.GetInt32(2);
                    int rank = top.Count > 0 && top[^1].Score == score ? top[^1].Rank : top.Count + 1;
                    top.Add(new Entry(rank, reader.GetString(1), score, reader.GetInt64(3)));
                }
            }
            Entry? own = null;
            await using (var command = Command(c, null,
                "SELECT b.score, b.achieved_at, a.name, (SELECT COUNT(*) FROM best_scores h WHERE h.board = b.board AND h.score > b.score) " +
                "FROM best_scores b JOIN accounts a ON a.id = b.account_id WHERE b.board = @board AND b.account_id = @account",
                ("@board", xBoard.Id), ("@account", xAccountId)))
            await using (var reader = await command.ExecuteReaderAsync(xCancel))
            {
                if (await reader.ReadAsync(xCancel))
                    own = new Entry((int)reader.GetInt64(3) + 1, reader.GetString(2), reader.GetInt32(0), reader.GetInt64(1));
            }
            var players = Convert.ToInt32(await ScalarAsync(c, null, "SELECT COUNT(*) FROM best_scores WHERE board = @board", xCancel, ("@board", xBoard.Id)));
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
