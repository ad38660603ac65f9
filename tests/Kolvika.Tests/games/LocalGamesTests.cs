/*
 * Runs the app without a window against LocalGamesClient and a real games database, and checks
 * sign-in, the merge with the cloud record, the leaderboard screen and failures of the file. App
 * builds a harness with its own data folder on the database shared within one test, so two
 * harnesses in turn act as two devices, two accounts or two starts. The tests click objects by
 * their path, step frames until the answers have arrived, then look at the manager, the overlay,
 * the player's record and often the database through a store of their own. Manager and Overlay go
 * through static instances, so a test closes one harness before it starts the next. ReadOnlyFile
 * at the end makes the database unwritable for one test.
 */
using Kolvika.Engine;
using Kolvika.Tests.TestRun;

namespace Kolvika.Tests.Services;

using static GameRecords;

/// <summary>The games service on this computer, with a real games database shared by two data folders.</summary>
public sealed class LocalGamesTests : IDisposable
{
    readonly string shared = Directory.CreateTempSubdirectory("kolvika-gamesdb-").FullName;

    string DbPath => Path.Combine(shared, "games.db");

    public void Dispose()
    {
        try { Directory.Delete(shared, true); } catch (IOException) { }
    }

    /// <summary>
    /// With a null record the data folder gets no saved file, as at a first start. The last
    /// argument of the client runs the work it is handed at once on the caller's thread, so
    /// database calls do not depend on the timing of a background thread.
    /// </summary>
    AppHarness App(PlayerData? xRecord, string xUser = "dewi", Func<GamesStore>? xStore = null) =>
        new(xPrepare: xRecord == null ? null : dir => Save(dir, xRecord), xGames: scene =>
            new LocalGamesClient(scene.MainThread, xStore?.Invoke() ?? new GamesStore(DbPath), xUser, () => scene.Services.UtcNow, w => w()));

    static GoogleGameManager Manager => GoogleGameManager.instance!;
    static GamesOverlay Overlay => GamesOverlay.instance!;

    /// <summary>
    /// Opens the sign-in question, presses the named button and returns the answer. Null means that
    /// no answer came within the six frames; it fails both Assert.True and Assert.False, so a
    /// missing answer cannot pass for a refusal.
    /// </summary>
    static bool? SignInByPanel(AppHarness xApp, string xButton)
    {
        bool? outcome = null;
        Manager.BtSignInAction(x => outcome = x);
        xApp.host.Step();
        Assert.True(xApp.host.IsActive("GamesOverlay/PanelGamesSignIn"));
        xApp.host.ClickOrFail("GamesOverlay/PanelGamesSignIn/Card/" + xButton);
        xApp.host.Step(6);
        return outcome;
    }

    [Fact]
    public void Two_data_folders_on_one_games_database_act_as_two_devices_of_one_user()
    {
        using (var first = App(Record(new Test(0, 30, "12/20/2026 8:00"), new Test(2, 140, "12/20/2026 9:00"))))
        {
            StoredTests.English(first);
            // The helper leaves the question open, and the click on the next line needs it.
            Assert.Equal("Sign in to Kolvika Games as dewi?", SignInThenQuestion(first));
            first.host.ClickOrFail("GamesOverlay/PanelGamesSignIn/Card/BtContinue");
            // Leaves app time for the scores and the record to reach the database; the second
            // folder needs them there once this harness is closed.
            first.host.RunSeconds(20);
            Assert.True(Manager.IsLoggedIn());
            var store = new GamesStore(DbPath);
            Assert.Equal(new LeaderboardEntry(1, "dewi", 30, "dewi"), store.Best(GPGSIds.leaderboard_highest_score_in_1_minute, "dewi"));
            Assert.Equal(140, store.Best(GPGSIds.leaderboard_highest_score_in_5_minutes, "dewi")!.score);
        }

        // The second folder has a test of its own; it signs in, adopts the longer cloud record and keeps its test.
        using var second = App(Record(new Test(1, 44, "12/21/2026 7:00")));
        // The cloud record has six minutes of play (1 + 5) and the local one two, so the cloud's
        // is adopted and the local test is added to it.
        Assert.True(SignInByPanel(second, "BtContinue"));
        Assert.Equal(new[] { "12/20/2026 8:00 0/0/30", "12/20/2026 9:00 0/2/140", "12/21/2026 7:00 0/1/44" }, Tests(second.Gc.GetPlayerData()));
        // The merge has to be in the saved file as well as in memory.
        Assert.Equal(Tests(second.Gc.GetPlayerData()), Tests(Load(second.dataDir)));
        // The merged record went back to the cloud: a third folder would get all three.
        var cloud = new GamesStore(DbPath);
        var version = cloud.OpenSavedGame("dewi", GPSavedGame.mSavedGameFilename);
        Assert.Equal(3, FromBytes(cloud.ReadSavedGame("dewi", version.version)!).historyData.Count);
        // Played time is the sum of the test lengths, one, five and two minutes: 480,000 ms.
        Assert.Equal(60_000 + 300_000 + 120_000, version.playedMilliseconds);
    }

    static string SignInThenQuestion(AppHarness xApp)
    {
        Manager.BtSignInAction(_ => { });
        xApp.host.Step();
        return xApp.host.Label("GamesOverlay/PanelGamesSignIn/Card/Question");
    }

    [Fact]
    public void Cancel_is_a_failed_sign_in_and_a_later_start_signs_in_silently_only_an_account_known_here()
    {
        using (var app = App(null))
        {
            Assert.False(SignInByPanel(app, "BtCancel"));
            // Cancel is the user's own choice and clears the wish to sign in, unlike the failure
            // at the end of this test, which keeps it.
            Assert.False(app.Gc.WantLoginGoogle);
            Assert.False(app.host.IsActive("GamesOverlay/PanelGamesSignIn"));
            // Accepting makes dewi known in the shared database, and the silent sign-in of the
            // next start depends on that.
            Assert.True(SignInByPanel(app, "BtContinue"));
        }

        var wanting = Record();
        wanting.optionBool[4] = true;
        using (var known = App(wanting))
        {
            known.host.Step(3);
            Assert.True(Manager.IsLoggedIn());
            Assert.False(known.host.IsActive("GamesOverlay/PanelGamesSignIn"));
        }
        // The same record and database, but ari has never signed in here, so the silent attempt
        // fails without showing the question.
        using var stranger = App(wanting, xUser: "ari");
        stranger.host.Step(3);
        Assert.False(Manager.IsLoggedIn());
        // Asking nothing, a failure of its own: the wish stays for the next start.
        Assert.True(stranger.Gc.WantLoginGoogle);
        Assert.False(stranger.host.IsActive("GamesOverlay/PanelGamesSignIn"));
    }

    [Fact]
    public void The_leaderboard_screen_lists_a_board_per_tab_with_the_players_own_best_and_escape_closes_only_it()
    {
        var store = new GamesStore(DbPath);
        var t = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        // Scores 50 to 61, dated before the app sends its own 55; Player 5 therefore wins the tie
        // at 55.
        for (int i = 0; i < 12; i++) store.SubmitScore(GPGSIds.leaderboard_highest_score_in_1_minute, "p" + i, "Player " + i, 50 + i, t);
        using var app = App(Record(new Test(0, 55, "12/20/2026 8:00")));
        StoredTests.English(app);
        Assert.True(SignInByPanel(app, "BtContinue"));
        // Gives the player's own score time to reach the board before the screen reads it.
        app.host.RunSeconds(1);

        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtLeaderBoard");
        app.host.Step(2);
        Assert.True(Overlay.IsLeaderboardOpen);
        Assert.Equal(("1", "Player 11", "61"), (Overlay.txRank[0].Text, Overlay.txName[0].Text, Overlay.txScore[0].Text));
        Assert.All(Overlay.rows, r => Assert.True(r.ActiveSelf));
        // Six higher scores, and Player 5 reached 55 earlier.
        Assert.Equal(("55", "Rank 8"), (Overlay.txOwnScore.Text, Overlay.txOwnRank.Text));

        // Nobody has a score on this tab's board, so the rows filled by the first tab must be
        // hidden again and not keep their old text.
        app.host.ClickOrFail("GamesOverlay/GamesLeaderboard/BtTab4");
        Assert.False(Overlay.rows[0].ActiveSelf);
        Assert.Equal(("No scores on this board yet.", "You have no score on this board yet."), (Overlay.txStatus.Text, Overlay.txOwnRank.Text));

        app.host.Press(Key.Escape);
        Assert.False(Overlay.IsOpen);
        // The home page must not act on the same key press: none of its own panels may have
        // opened.
        Assert.Equal(PageHome.Panel.none, app.Pm.pageHome.ActivePanel);
    }

    [Fact]
    public void A_damaged_games_database_fails_the_sign_in_with_a_message_and_the_program_goes_on()
    {
        // The file has no SQLite header. Building the app must still succeed, and the damage shows
        // only at the sign-in.
        File.WriteAllBytes(DbPath, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        using var app = App(Record(new Test(0, 20, "12/20/2026 8:00")));
        StoredTests.English(app);
        Assert.False(SignInByPanel(app, "BtContinue"));
        Assert.Equal(app.Tm.language!.gamesMessageUnavailable, app.host.Label("PopupMessage/Message"));
        // The failed sign-in leaves the local record as it was.
        Assert.Single(app.Gc.HistoryData);

        // For a player who is not signed in, this button asks the sign-in question first; as the
        // sign-in fails again, the leaderboard must stay closed.
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtLeaderBoard");
        app.host.ClickOrFail("GamesOverlay/PanelGamesSignIn/Card/BtContinue");
        app.host.Step(3);
        Assert.False(Overlay.IsLeaderboardOpen);
        Assert.True(app.host.IsActive("Pages/PageHome"));
    }

    [Fact]
    public void The_first_tests_back_offers_the_invitation_and_accepting_puts_the_test_on_the_board_within_15_seconds()
    {
        using var run = new TestRunHarness(App(null));
        var app = run.app;
        run.OpenAndStart();
        // Counts the keys pressed, each of them the expected digit, so it is also the score to
        // find on the board.
        int right = 0;
        while (!run.Game.isGameOver)
        {
            run.Host.Press(TestRunHarness.DigitKey(run.Expected()));
            right++;
            run.Host.Step(4);
        }
        // The chart page must be up and the fade over before the test goes on to click.
        run.Host.RunUntil(() => app.Pm.nowPage == PageManager.Page.chartEnd && !app.host.IsActive("FadeToBlack"), 5);

        app.host.ClickOrFail("PageStandardChart/BtBack");
        app.Settle();
        app.host.ClickOrFail("PanelGooglePlayInvite/Card/BtchartGoogleYes");
        app.host.ClickOrFail("GamesOverlay/PanelGamesSignIn/Card/BtContinue");
        app.host.RunSeconds(1.5);
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
        Assert.True(Manager.IsLoggedIn());

        app.host.RunSeconds(15);
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtLeaderBoard");
        app.host.Step(2);
        Assert.Equal(("1", "dewi", right.ToString(System.Globalization.CultureInfo.InvariantCulture)), (Overlay.txRank[0].Text, Overlay.txName[0].Text, Overlay.txScore[0].Text));
        Assert.True(app.Gc.HistoryResult[0].resultBool[0]);
        // The cloud copy holds the test too.
        var cloud = new GamesStore(DbPath);
        Assert.Single(FromBytes(cloud.ReadSavedGame("dewi", cloud.OpenSavedGame("dewi", GPSavedGame.mSavedGameFilename).version)!).historyData);
    }

    /// <summary>
    /// A start with this record tries a silent sign-in by itself, so the tests that use it need no
    /// click to begin one.
    /// </summary>
    static PlayerData WantingSignIn(params Test[] xTests)
    {
        var record = Record(xTests);
        record.optionBool[4] = true; // WantLoginGoogle
        record.optionBool[6] = true; // the invitation was shown
        return record;
    }

    [Fact]
    public void A_games_file_locked_at_start_fails_the_silent_sign_in_once_then_the_retry_and_the_next_start_sign_in()
    {
        // Makes dewi a known account first. Otherwise the silent sign-in would fail for a
        // stranger, and the lock would not be what is tested.
        new GamesStore(DbPath).EnsurePlayer("dewi", "dewi", DateTime.UtcNow);
        byte[] afterFailure;
        // Another program holds the file locked for itself.
        using (var locker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            locker.Open();
            using (var c = locker.CreateCommand())
            {
                // In this locking mode SQLite keeps the file lock after COMMIT until the
                // connection closes, so no transaction has to stay open while the app runs.
                c.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; SELECT COUNT(*) FROM players; COMMIT;";
                c.ExecuteScalar();
            }
            using var app = App(WantingSignIn(new Test(0, 30, "12/20/2026 8:00")), xStore: () => new GamesStore(DbPath, 200));
            app.host.Step(3);
            Assert.False(Manager.IsLoggedIn());
            Assert.True(app.Gc.WantLoginGoogle);
            Assert.Equal(app.Tm.language!.gamesMessageUnavailable, app.host.Label("PopupMessage/Message"));
            // Taken before the retry, whose success may save the record again; the last part of
            // the test starts from these bytes.
            afterFailure = File.ReadAllBytes(app.SavePath);
            Assert.True(FromBytes(afterFailure).optionBool[4]);

            // The lock goes; the program tries again by itself a couple of minutes later.
            locker.Close();
            // One second past the first retry delay, so the retry has run without any click.
            app.host.RunSeconds(GoogleGameManager.retryFirst + 1);
            Assert.True(Manager.IsLoggedIn());
            Assert.Equal(30, new GamesStore(DbPath).Best(GPGSIds.leaderboard_highest_score_in_1_minute, "dewi")!.score);
        }

        // The record as the failed start left it: the next start signs in without asking.
        using var next = new AppHarness(xPrepare: dir => File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), afterFailure), xGames: scene =>
            new LocalGamesClient(scene.MainThread, new GamesStore(DbPath), "dewi", () => scene.Services.UtcNow, w => w()));
        // This folder holds the bytes from after the failure, so the wish saved in them has to
        // bring about the sign-in.
        next.host.Step(3);
        Assert.True(Manager.IsLoggedIn());
        Assert.False(next.host.IsActive("GamesOverlay/PanelGamesSignIn"));
    }

    [Fact]
    public void A_read_only_games_file_is_refused_at_sign_in_with_the_short_message_and_the_test_shows_as_waiting()
    {
        new GamesStore(DbPath).EnsurePlayer("dewi", "dewi", DateTime.UtcNow);
        // A pooled connection opened earlier with write access could go on writing after the
        // file's permissions change, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // True when the file could not be made read-only, as on Windows; the stores below are then
        // told to open it read-only themselves.
        bool seam = !ReadOnlyFile.Make(DbPath);
        try
        {
            // Whichever way, SQLite itself refuses to write the file.
            GamesStore Store() => new(DbPath, 200, xReadOnly: seam);
            // Adding a new player needs a write, which must fail, while the Top below shows that
            // reading still works and finds an empty board.
            Assert.Throws<GamesStoreException>(() => Store().EnsurePlayer("ari", "ari", DateTime.UtcNow));
            Assert.Equal(new LeaderboardEntry[0], Store().Top(GPGSIds.leaderboard_highest_score_in_1_minute, 10));

            var record = WantingSignIn(new Test(0, 30, "12/20/2026 8:00"));
            record.optionInt[2] = 1; // English
            using var app = App(record, xStore: Store);
            app.host.Step(3);
            // Dewi is a known account, so the refusal comes from the file that cannot be written,
            // not from the account.
            Assert.False(Manager.IsLoggedIn());
            Assert.Equal(app.Tm.language!.gamesMessageUnavailable, app.host.Label("PopupMessage/Message"));

            app.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
            app.Settle();
            Assert.Equal("Disconnected", app.host.Label("PanelSettings/Card/BtKolvikaGames/Text"));
            Assert.Equal("1 test waiting", app.host.Label("PanelSettings/Card/KolvikaGamesStatus"));

            // Asked for by hand, it fails the same way.
            app.host.ClickOrFail("PanelSettings/Card/BtKolvikaGames");
            app.host.Step();
            app.host.ClickOrFail("GamesOverlay/PanelGamesSignIn/Card/BtContinue");
            app.host.Step(3);
            Assert.False(Manager.IsLoggedIn());
            Assert.Equal("Disconnected", app.host.Label("PanelSettings/Card/BtKolvikaGames/Text"));
            Assert.Equal(app.Tm.language!.gamesMessageUnavailable, app.host.Label("PopupMessage/Message"));
            // The user pressed Continue and the service failed, so the wish to sign in stays,
            // which a Cancel would have cleared.
            Assert.True(app.Gc.WantLoginGoogle);
        }
        finally
        {
            // Has to run before Dispose, since an immutable file cannot be deleted and the
            // temporary folder would remain. It is needed only where Make succeeded.
            if (!seam) ReadOnlyFile.Undo(DbPath);
        }
    }
}

/// <summary>
/// Makes a file that even root cannot write: immutable as root (where the file system allows it),
/// else without write permission.
/// </summary>
internal static class ReadOnlyFile
{
    /// <summary>
    /// Returns whether the file is now really unwritable. False is no error: the caller then has to
    /// get its read-only store in another way.
    /// </summary>
    public static bool Make(string xPath)
    {
        if (OperatingSystem.IsWindows()) return false;
        // Permission bits do not stop root from writing, so root needs the immutable attribute
        // instead.
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(xPath, UnixFileMode.UserRead | UnixFileMode.GroupRead);
            return true;
        }
        return Chattr("+i", xPath);
    }

    /// <summary>
    /// Mirrors the branches of Make and is meant for a file on which Make returned true.
    /// </summary>
    public static void Undo(string xPath)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Environment.UserName == "root") Chattr("-i", xPath);
        else File.SetUnixFileMode(xPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    static bool Chattr(string xFlag, string xPath)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [xFlag, xPath])
            { RedirectStandardError = true, RedirectStandardOutput = true });
            if (process == null) return false;
            process.WaitForExit();
            // A non-zero exit, as on a file system without this attribute, counts as not done.
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the chattr program cannot be started, for example
            // because it is not installed.
            return false;
        }
    }
}
