using System.Diagnostics;
using Kolvika.Server;

/// <summary>
/// One board's GET (the top 10, the caller's rank, the player count) on a board of 1,000 players and on
/// one of --board-players, filled straight into the database as a server with that many players would
/// hold them: rows of players, their bests and the board's counts. Then the board's public page, its first
/// and its last page, at both sizes.
/// </summary>
static class BoardSize
{
    const int Gets = 300;
    const int PageGets = 50;

    public static async Task RunAsync(string xEngine, BenchOptions xOptions)
    {
        var board = Boards.All[0];
        await using var deployment = await Deployment.CreateAsync(xEngine, xOptions);
        var http = await deployment.StartAsync("board");
        var token = await Players.JoinAsync(http, "bench reader");
        // In the middle of the board: its rank sums half the counts.
        await Players.SubmitAsync(http, token, board.Id, "reader-1", board.MaxScore / 2);
        await using var database = deployment.Open();
        var medians = new List<(int players, double p50)>();
        int filled = 1;
        foreach (var size in new[] { 1000, xOptions.BoardPlayers })
        {
            var fill = Stopwatch.StartNew();
            await FillAsync(database, board, filled, size);
            filled = size;
            var times = await TimeAsync(http, token, $"/v1/leaderboards/{board.Id}?top=10", Gets);
            double p50 = Figures.Percentile(times, 50);
            medians.Add((size, p50));
            Figures.Print(new
            {
                measure = "board-get",
                engine = xEngine,
                players = size,
                gets = Gets,
                p50Ms = Figures.Round(p50, 3),
                p99Ms = Figures.Round(Figures.Percentile(times, 99), 3),
                fillSeconds = Figures.Round(fill.Elapsed.TotalSeconds, 1),
            });
            // The board's public page: its first page and its last, which lies past every other player
            // (the board holds the filled players and the bench's reader).
            int lastPage = (size + 1 + PublicPages.PageSize - 1) / PublicPages.PageSize;
            foreach (var (which, page) in new[] { ("first", 1), ("last", lastPage) })
            {
                var pageTimes = await TimeAsync(http, null, $"/boards/{board.Id}?page={page}", PageGets);
                Figures.Print(new
                {
                    measure = "board-page",
                    engine = xEngine,
                    players = size,
                    page = which,
                    gets = PageGets,
                    p50Ms = Figures.Round(Figures.Percentile(pageTimes, 50), 3),
                    p99Ms = Figures.Round(Figures.Percentile(pageTimes, 99), 3),
                });
            }
        }
        Figures.Print(new
        {
            measure = "board-get-growth",
            engine = xEngine,
            players = medians[^1].players,
            against = medians[0].players,
            ratio = Figures.Round(medians[^1].p50 / medians[0].p50),
        });
    }

    /// <summary>Players numbered xFrom+1 to xTo, each with a best spread over the board's scores; then the counts, rebuilt.</summary>
    static async Task FillAsync(Database xDatabase, Boards.Board xBoard, int xFrom, int xTo)
    {
        var numbers = xDatabase.Dialect.IsSqlite
            ? "WITH RECURSIVE s(i) AS (SELECT CAST(@from AS BIGINT) UNION ALL SELECT i + 1 FROM s WHERE i < @to) "
            : "WITH s(i) AS (SELECT generate_series(CAST(@from AS BIGINT), CAST(@to AS BIGINT))) ";
        await xDatabase.WriteAsync(async (c, t) =>
        {
            var last = Convert.ToInt64(await Database.ScalarAsync(c, t, "SELECT COALESCE(MAX(id), 0) FROM accounts", default) ?? 0L);
            await Database.ExecuteAsync(c, t, numbers +
                "INSERT INTO accounts (name, name_key, password_hash, created_at) SELECT 'filler ' || i, 'FILLER ' || i, '-', 0 FROM s", default,
                ("@from", (long)xFrom + 1), ("@to", (long)xTo));
            await Database.ExecuteAsync(c, t,
                "INSERT INTO best_scores (board, account_id, score, achieved_at) SELECT @board, id, (id * 7919) % @range, id FROM accounts WHERE id > @last", default,
                ("@board", xBoard.Id), ("@range", xBoard.MaxScore + 1), ("@last", last));
            foreach (var statement in new[]
            {
                "DELETE FROM score_counts WHERE board = @board",
                "INSERT INTO score_counts (board, score, players) SELECT board, score, COUNT(*) FROM best_scores WHERE board = @board GROUP BY board, score",
                "DELETE FROM board_players WHERE board = @board",
                "INSERT INTO board_players (board, players) SELECT board, COUNT(*) FROM best_scores WHERE board = @board GROUP BY board",
            })
                await Database.ExecuteAsync(c, t, statement, default, ("@board", xBoard.Id));
            return 0;
        }, default);
        // As a database that grew to this size would have its statistics.
        await xDatabase.ReadAsync(c => Database.ExecuteAsync(c, null, "ANALYZE", default), default);
    }

    static async Task<List<double>> TimeAsync(HttpClient xHttp, string? xToken, string xPath, int xGets)
    {
        var times = new List<double>();
        for (int i = 0; i < xGets + 50; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, xPath);
            if (xToken != null) request.Headers.Authorization = new("Bearer", xToken);
            long start = Stopwatch.GetTimestamp();
            using var response = await xHttp.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            response.EnsureSuccessStatusCode();
            // The first fifty warm the caches and the prepared statements.
            if (i >= 50) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }
}
