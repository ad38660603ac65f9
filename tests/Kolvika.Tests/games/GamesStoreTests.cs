/*
 * Checks GamesStore against a real SQLite file: ranking on the boards, saved games with competing
 * commits, two stores writing at once, and locked or damaged files. xUnit builds a new instance of
 * the class for each test, so each test gets a temporary folder of its own, which Dispose removes.
 * The tests write through SubmitScore, EnsurePlayer and CommitSavedGame and read back through Top,
 * Best, OpenSavedGame and ReadSavedGame. OpenSavedGame is more than a read: it settles competing
 * versions, so the place of an open before or after a count of versions matters.
 */
namespace Kolvika.Tests.Services;

/// <summary>The games database against a real file in a temporary folder.</summary>
public sealed class GamesStoreTests : IDisposable
{
    const string board = GPGSIds.leaderboard_highest_score_in_1_minute;
    static readonly DateTime t0 = new(2026, 12, 22, 2, 0, 0, DateTimeKind.Utc);
    readonly string folder = Directory.CreateTempSubdirectory("kolvika-games-").FullName;

    string DbPath => Path.Combine(folder, "games.db");

    public void Dispose()
    {
        // A file still held open can make the delete throw, as on Windows; the folder then stays
        // behind and the test's result stands.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_board_keeps_each_players_best_and_ranks_the_top_ten_and_the_player_beyond_them()
    {
        var store = new GamesStore(DbPath);
        store.SubmitScore(board, "dewi", "Dewi", 40, t0);
        // The lower 35 must leave the 40 in place, and the 52 after it must replace it, with the
        // time at which it was reached.
        store.SubmitScore(board, "dewi", "Dewi", 35, t0.AddMinutes(1));
        store.SubmitScore(board, "dewi", "Dewi", 52, t0.AddMinutes(2));
        // Eleven players with 60 to 70: the top ten are 61 to 70, and Player 0 with 60 falls just
        // outside.
        for (int i = 0; i < 11; i++) store.SubmitScore(board, "p" + i, "Player " + i, 60 + i, t0.AddMinutes(10 + i));
        // An equal score reached earlier ranks higher.
        store.SubmitScore(board, "ari", "Ari", 52, t0.AddMinutes(1));
        // If the boards were mixed, this 999 would put Dewi first on the other one.
        store.SubmitScore(GPGSIds.leaderboard_highest_score_in_2_minutes, "dewi", "Dewi", 999, t0);

        var top = store.Top(board, 10);
        Assert.Equal(Enumerable.Range(1, 10), top.Select(e => e.rank));
        Assert.Equal(Enumerable.Range(61, 10).Reverse().Select(s => (long)s), top.Select(e => e.score));
        Assert.Equal("Player 10", top[0].name);

        // Eleven scores stand above 52, so Ari is 12th. Dewi was submitted first but reached 52 a
        // minute later than Ari, so she is 13th: the given time decides, not the order of the
        // calls.
        Assert.Equal(new LeaderboardEntry(12, "Ari", 52, "ari"), store.Best(board, "ari"));
        Assert.Equal(new LeaderboardEntry(13, "Dewi", 52, "dewi"), store.Best(board, "dewi"));
        Assert.Null(store.Best(GPGSIds.leaderboard_highest_score_in_5_minutes, "dewi"));
        Assert.Empty(store.Top(GPGSIds.leaderboard_highest_score_in_5_minutes, 10));
    }

    [Fact]
    public void Two_programs_writing_at_once_both_land()
    {
        var first = new GamesStore(DbPath);
        var second = new GamesStore(DbPath);
        first.EnsurePlayer("dewi", "Dewi", t0);
        Parallel.For(0, 40, i =>
        {
            var store = i % 2 == 0 ? first : second;
            store.SubmitScore(board, "p" + i, "Player " + i, i, t0.AddSeconds(i));
            var open = store.OpenSavedGame("dewi", "kolvika_data1");
            store.CommitSavedGame("dewi", "kolvika_data1", open.version, "Kolvika data Saved at " + i, i * 1000, new byte[] { (byte)i }, t0);
        });
        Assert.Equal(10, first.Top(board, 10).Count);
        // Player 0 has the lowest of the scores 0 to 39, so rank 40 shows that the other 39 writes
        // landed too; one lost write would make it 39.
        Assert.Equal(new LeaderboardEntry(40, "Player 0", 0, "p0"), second.Best(board, "p0"));
        // Commits from one version at once are in conflict; the next open keeps the longest played time.
        var kept = first.OpenSavedGame("dewi", "kolvika_data1");
        // The count is 1 only because the open just before settled the conflict. The order of the
        // threads is not fixed, so the checks below look at the prefix and the length of the data,
        // not at a certain commit.
        Assert.Equal(1, first.SavedGameVersions("dewi", "kolvika_data1"));
        Assert.StartsWith("Kolvika data Saved at ", kept.description);
        Assert.Single(first.ReadSavedGame("dewi", kept.version)!);
    }

    [Fact]
    public void A_saved_game_opens_empty_then_holds_each_commit_and_resolves_a_conflict_by_the_longest_played_time()
    {
        var store = new GamesStore(DbPath);
        var empty = store.OpenSavedGame("dewi", "kolvika_data1");
        // Version 0 means that nothing is saved yet, and it is also the base version to pass with
        // the first commit.
        Assert.Equal(new SavedGameVersion(0, null, 0), empty);
        Assert.Null(store.ReadSavedGame("dewi", 0));

        long v1 = store.CommitSavedGame("dewi", "kolvika_data1", 0, "Kolvika data Saved at A", 60_000, new byte[] { 1 }, t0);
        var opened = store.OpenSavedGame("dewi", "kolvika_data1");
        Assert.Equal(new SavedGameVersion(v1, "Kolvika data Saved at A", 60_000), opened);
        Assert.Equal(new byte[] { 1 }, store.ReadSavedGame("dewi", v1));
        // Another account sees nothing of it.
        Assert.Equal(0, store.OpenSavedGame("ari", "kolvika_data1").version);
        Assert.Null(store.ReadSavedGame("ari", v1));

        // Two devices write over the same version: the longer record wins the next open.
        store.CommitSavedGame("dewi", "kolvika_data1", v1, "Kolvika data Saved at long", 900_000, new byte[] { 2 }, t0);
        store.CommitSavedGame("dewi", "kolvika_data1", v1, "Kolvika data Saved at short", 120_000, new byte[] { 3 }, t0);
        // The long commit replaced its base v1; the short one names the same base, already
        // replaced, and is stored beside it. That makes two versions, not three.
        Assert.Equal(2, store.SavedGameVersions("dewi", "kolvika_data1"));
        var winner = store.OpenSavedGame("dewi", "kolvika_data1");
        Assert.Equal(("Kolvika data Saved at long", 900_000L), (winner.description, winner.playedMilliseconds));
        Assert.Equal(new byte[] { 2 }, store.ReadSavedGame("dewi", winner.version));
        // The open kept the 900,000 ms version and dropped the one of 120,000 ms.
        Assert.Equal(1, store.SavedGameVersions("dewi", "kolvika_data1"));
    }

    [Fact]
    public void A_database_another_program_keeps_locked_fails_after_the_busy_timeout()
    {
        var store = new GamesStore(DbPath, 200);
        // Sets up the database before it is locked, so that the failure below comes from the lock.
        store.EnsurePlayer("dewi", "Dewi", t0);
        // Without pooling, the end of the using block really closes the connection, which rolls
        // back the open transaction and frees the lock.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "BEGIN EXCLUSIVE";
            command.ExecuteNonQuery();
            Assert.Throws<GamesStoreException>(() => store.SubmitScore(board, "dewi", "Dewi", 12, t0));
        }
        // Once the other program lets go, the same store works again.
        store.SubmitScore(board, "dewi", "Dewi", 12, t0);
        Assert.Equal(12, store.Best(board, "dewi")!.score);
    }

    [Fact]
    public void A_damaged_file_or_a_missing_folder_fails_every_call_with_a_clear_error()
    {
        // The bytes run 0, 37, 74 and so on, which is not the header SQLite expects, so it refuses
        // the file as no database.
        File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        // The constructor stands outside the Throws: it has to accept a bad file, and the error
        // comes with the first call.
        var damaged = new GamesStore(DbPath);
        var e = Assert.Throws<GamesStoreException>(() => damaged.HasPlayer("dewi"));
        Assert.Contains(DbPath, e.Message);
        Assert.Throws<GamesStoreException>(() => damaged.SubmitScore(board, "dewi", "Dewi", 1, t0));

        var missing = new GamesStore(Path.Combine(folder, "no", "such", "games.db"));
        Assert.Throws<GamesStoreException>(() => missing.OpenSavedGame("dewi", "kolvika_data1"));
    }
}
