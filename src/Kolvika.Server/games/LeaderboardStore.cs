using static Kolvika.Server.Database;

namespace Kolvika.Server;

/// <summary>Every accepted submission, once per test, and each player's best on each board.</summary>
public sealed class LeaderboardStore(Database xDatabase, TimeProvider xClock)
{
    // The top and the counts per score of each board, as of a version of the board: read again only
    // once a best has changed, on this server or any other on the database.
    readonly System.Collections.Concurrent.ConcurrentDictionary<(string board, int top), Snapshot> snapshots = new();

    /// <summary>A board's top and its players per score, highest score first, as of one version of its bests.</summary>
    sealed record Snapshot(long Version, IReadOnlyList<Entry> Top, (int score, long players)[] Counts)
    {
        /// <summary>The rank of a score: one more than the players with a higher score.</summary>
        public int RankOf(int xScore)
        {
            long above = 0;
            foreach (var (score, players) in Counts)
            {
                if (score <= xScore) break;
                above += players;
            }
            return (int)above + 1;
        }
    }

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
                    "INSERT INTO board_players (board, players, version) VALUES (@board, 1, 1) " +
                    "ON CONFLICT (board) DO UPDATE SET players = board_players.players + 1, version = board_players.version + 1", xCancel,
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
            await ExecuteAsync(xConnection, xTransaction, "UPDATE board_players SET version = version + 1 WHERE board = @board", xCancel, ("@board", xBoard));
            return;
        }
    }

    static Task<int> CountAsync(System.Data.Common.DbConnection xConnection, System.Data.Common.DbTransaction xTransaction, string xBoard, int xScore, int xChange, CancellationToken xCancel) =>
        ExecuteAsync(xConnection, xTransaction,
            "INSERT INTO score_counts (board, score, players) VALUES (@board, @score, @change) " +
            "ON CONFLICT (board, score) DO UPDATE SET players = score_counts.players + excluded.players", xCancel,
            ("@board", xBoard), ("@score", xScore), ("@change", (long)xChange));

    /// <summary>The reads of a board's GET that change with each request: its count and version, and the caller's best.</summary>
    public sealed record OwnRead(long Version, long Players, (int score, long at, string name)? Best);

    // The board's count and version, and the best of the account whose id is xAccount in SQL: joined to one
    // row that is there whether or not the board or the best is.
    const string OwnColumns = ", p.players, p.version, b.score, b.achieved_at";
    static string OwnJoins(string xAccount) =>
        " LEFT JOIN board_players p ON p.board = @board LEFT JOIN best_scores b ON b.board = @board AND b.account_id = " + xAccount;

    /// <summary>Those columns from the given ordinal on; the name is read at xName.</summary>
    static OwnRead ReadOwn(System.Data.Common.DbDataReader xReader, int xFirst, int xName) => new(
        xReader.IsDBNull(xFirst + 1) ? -1 : xReader.GetInt64(xFirst + 1),
        xReader.IsDBNull(xFirst) ? 0 : xReader.GetInt64(xFirst),
        xReader.IsDBNull(xFirst + 2) ? null : (xReader.GetInt32(xFirst + 2), xReader.GetInt64(xFirst + 3), xReader.GetString(xName)));

    /// <summary>The GET of the board named in the route: its own reads are made by the token's statement.</summary>
    public static readonly ReadWithToken WithToken = new(c =>
        Boards.Find(c.Request.RouteValues["board"] as string) is { } board
            ? new ReadWithToken.Plan(OwnColumns, OwnJoins("a.id"), [("@board", board.Id)], (reader, first) => ReadOwn(reader, first, 1))
            : null);

    /// <summary>
    /// The best players of a board, ranked so that equal scores share a rank (1, 2, 2, 4), the caller's own
    /// best and rank, and the number of players. Usually one statement that reads by key (the caller's
    /// best, the board's count and version), made here or by the token check itself (xRead); the top and the
    /// counts per score (a few thousand rows at most, however many players) are read again only when the
    /// board's version has moved since they were kept.
    /// </summary>
    public async Task<Standing> StandingAsync(Boards.Board xBoard, int xTop, long xAccountId, CancellationToken xCancel, OwnRead? xRead = null)
    {
        var (version, players, ownBest) = xRead ?? await xDatabase.ReadAsync(async c =>
        {
            await using var command = Command(c, null,
                "SELECT a.name" + OwnColumns + " FROM (SELECT 1 AS one) o" + OwnJoins("@account") + " LEFT JOIN accounts a ON a.id = b.account_id",
                ("@board", xBoard.Id), ("@account", xAccountId));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            await reader.ReadAsync(xCancel);
            return ReadOwn(reader, 1, 0);
        }, xCancel);
        if (!snapshots.TryGetValue((xBoard.Id, xTop), out var snapshot) || snapshot.Version != version)
            snapshot = await ReadSnapshotAsync(xBoard, xTop, xCancel);
        var own = ownBest is { } o ? new Entry(snapshot.RankOf(o.score), o.name, o.score, o.at) : null;
        return new Standing(snapshot.Top, own, (int)players);
    }

    /// <summary>
    /// The board's top and counts per score, between two reads of its version: kept only when the two agree,
    /// so that no change to its bests fell between the statements (each of which may see its own moment).
    /// A board that moved while it was read is not kept: this request ranks against what it read.
    /// </summary>
    async Task<Snapshot> ReadSnapshotAsync(Boards.Board xBoard, int xTop, CancellationToken xCancel)
    {
        var (snapshot, settled) = await xDatabase.ReadAsync(async c =>
        {
            const string version = "SELECT COALESCE((SELECT version FROM board_players WHERE board = @board), -1)";
            await using var command = Command(c, null,
                version + "; " +
                "SELECT b.account_id, a.name, b.score, b.achieved_at FROM best_scores b JOIN accounts a ON a.id = b.account_id " +
                "WHERE b.board = @board ORDER BY b.score DESC, b.achieved_at, b.account_id LIMIT @top; " +
                "SELECT score, players FROM score_counts WHERE board = @board AND players > 0 ORDER BY score DESC; " +
                version,
                ("@board", xBoard.Id), ("@top", xTop));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            await reader.ReadAsync(xCancel);
            long before = Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture);
            await reader.NextResultAsync(xCancel);
            var top = new List<Entry>();
            while (await reader.ReadAsync(xCancel))
            {
                int score = reader.GetInt32(2);
                int rank = top.Count > 0 && top[^1].Score == score ? top[^1].Rank : top.Count + 1;
                top.Add(new Entry(rank, reader.GetString(1), score, reader.GetInt64(3)));
            }
            await reader.NextResultAsync(xCancel);
            var counts = new List<(int, long)>();
            while (await reader.ReadAsync(xCancel)) counts.Add((reader.GetInt32(0), reader.GetInt64(1)));
            await reader.NextResultAsync(xCancel);
            await reader.ReadAsync(xCancel);
            long after = Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture);
            return (new Snapshot(before, top, [.. counts]), before == after);
        }, xCancel);
        if (settled) snapshots[(xBoard.Id, xTop)] = snapshot;
        return snapshot;
    }

    /// <summary>
    /// A page of a board from the given place on, ranked as <see cref="StandingAsync"/> ranks: from the
    /// board's counts per score, kept between reads as the top is. The counts also say at which score the
    /// page's first row lies, so the read starts there by the board's index and skips only the players
    /// before it with that same score: a page deep in a board of a million reads about as much as the first.
    /// </summary>
    public async Task<(IReadOnlyList<Entry> rows, int players)> PageAsync(Boards.Board xBoard, int xOffset, int xCount, CancellationToken xCancel)
    {
        var snapshot = await FreshSnapshotAsync(xBoard, xCancel);
        var (from, skip) = StartOf(snapshot, xOffset);
        var (page, players) = await xDatabase.ReadAsync<(List<(string name, int score, long at)>, int)>(async c =>
        {
            await using var command = Command(c, null,
                "SELECT a.name, b.score, b.achieved_at FROM best_scores b JOIN accounts a ON a.id = b.account_id " +
                "WHERE b.board = @board AND b.score <= @from ORDER BY b.score DESC, b.achieved_at, b.account_id LIMIT @count OFFSET @skip; " +
                "SELECT players FROM board_players WHERE board = @board",
                ("@board", xBoard.Id), ("@from", from), ("@count", xCount), ("@skip", skip));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            var rows = new List<(string, int, long)>();
            while (await reader.ReadAsync(xCancel)) rows.Add((reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2)));
            await reader.NextResultAsync(xCancel);
            return (rows, await reader.ReadAsync(xCancel) ? (int)reader.GetInt64(0) : 0);
        }, xCancel);
        return (page.Select(r => new Entry(snapshot.RankOf(r.score), r.name, r.score, r.at)).ToList(), players);
    }

    /// <summary>
    /// The score at which the row at xOffset lies and how many with that score come before it; past the
    /// last, no score (the page is empty).
    /// </summary>
    static (int from, long skip) StartOf(Snapshot xSnapshot, int xOffset)
    {
        long above = 0;
        foreach (var (score, players) in xSnapshot.Counts)
        {
            if (above + players > xOffset) return (score, xOffset - above);
            above += players;
        }
        return (-1, 0);
    }

    /// <summary>The board's kept top and counts when its version has not moved, else read again.</summary>
    async Task<Snapshot> FreshSnapshotAsync(Boards.Board xBoard, CancellationToken xCancel)
    {
        const int top = 10;
        long version = Convert.ToInt64(await xDatabase.ReadAsync(c => ScalarAsync(c, null,
            "SELECT COALESCE((SELECT version FROM board_players WHERE board = @board), -1)", xCancel, ("@board", xBoard.Id)), xCancel),
            System.Globalization.CultureInfo.InvariantCulture);
        return snapshots.TryGetValue((xBoard.Id, top), out var snapshot) && snapshot.Version == version
            ? snapshot
            : await ReadSnapshotAsync(xBoard, top, xCancel);
    }

    /// <summary>A player's rank and best on a board, by the name as typed (found as signing in finds it), or null.</summary>
    public async Task<Entry?> PlayerAsync(Boards.Board xBoard, string xName, CancellationToken xCancel)
    {
        var id = await xDatabase.ReadAsync(c => ScalarAsync(c, null, "SELECT id FROM accounts WHERE name_key = @key", xCancel,
            ("@key", AccountRules.Key(xName.Normalize().Trim()))), xCancel);
        return id == null ? null : (await StandingAsync(xBoard, 0, Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture), xCancel)).Own;
    }

    /// <summary>What a submission's test id may be: short, and plain enough to show in a log.</summary>
    public static bool IsTestId(string? xTestId)
    {
        if (xTestId is not { Length: > 0 and <= 128 }) return false;
        foreach (char c in xTestId)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')) return false;
        return true;
    }
}
