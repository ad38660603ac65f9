/*
 * Runs the program against a games database in a temporary folder and follows sign-in, saved games
 * and leaderboards from the button press to what is stored. App starts a harness with its own data
 * folder and a LocalGamesClient on the shared database; the tests click through the panels, step
 * the scene, and read the outcome from labels, the player's record or another GamesStore on the
 * same path. Manager and Overlay go through static instances, so a test closes one app before it
 * starts the next.
 */
using Kolvika.Engine;
using Kolvika.Tests.TestRun;

namespace Kolvika.Tests.Services;

using static GameRecords;

/// <summary>The games service on this computer, with a real games database shared by two data folders.</summary>
public sealed class LocalGamesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so apps within one test share this folder but
    /// tests do not.
    /// </summary>
    readonly string shared = Directory.CreateTempSubdirectory("kolvika-gamesdb-").FullName;

    string DbPath => Path.Combine(shared, "games.db");

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test.
        try { Directory.Delete(shared, true); } catch (IOException) { }
    }

    /// <summary>
    /// A null record saves nothing, so the program starts on an empty data folder. The client takes
    /// its time from the scene's clock, and w =&gt; w() runs its work at once on the calling
    /// thread, so the tests need not wait for a background thread.
    /// </summary>
    AppHarness App(PlayerData? xRecord, string xUser = "dewi") =>
        new(xPrepare: xRecord == null ? null : dir => Save(dir, xRecord), xGames: scene =>
            new LocalGamesClient(scene.MainThread, new GamesStore(DbPath), xUser, () => scene.Services.UtcNow, w => w()));

    static GoogleGameManager Manager => GoogleGameManager.instance!;
    static GamesOverlay Overlay => GamesOverlay.instance!;

    /// <summary>
    /// The outcome stays null if the callback has not run within the six steps, and null fails
    /// Assert.True and Assert.False alike.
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
            Assert.Equal("Sign in to Kolvika Games as dewi?", SignInThenQuestion(first));
            first.host.ClickOrFail("GamesOverlay/PanelGamesSignIn/Card/BtContinue");
            first.host.RunSeconds(20);
            Assert.True(Manager.IsLoggedIn());
            var store = new GamesStore(DbPath);
            Assert.Equal(new LeaderboardEntry(1, "dewi", 30, "dewi"), store.Best(GPGSIds.leaderboard_highest_score_in_1_minute, "dewi"));
            Assert.Equal(140, store.Best(GPGSIds.leaderboard_highest_score_in_5_minutes, "dewi")!.score);
        }

        // The second folder has a test of its own; it signs in, adopts the longer cloud record and keeps its test.
        using var second = App(Record(new Test(1, 44, "12/21/2026 7:00")));
        Assert.True(SignInByPanel(second, "BtContinue"));
        Assert.Equal(new[] { "12/20/2026 8:00 0/0/30", "12/20/2026 9:00 0/2/140", "12/21/2026 7:00 0/1/44" }, Tests(second.Gc.GetPlayerData()));
        Assert.Equal(Tests(second.Gc.GetPlayerData()), Tests(Load(second.dataDir)));
        // The merged record went back to the cloud: a third folder would get all three.
        var cloud = new GamesStore(DbPath);
        var version = cloud.OpenSavedGame("dewi", GPSavedGame.mSavedGameFilename);
        Assert.Equal(3, FromBytes(cloud.ReadSavedGame("dewi", version.version)!).historyData.Count);
        // Played time adds up the nominal lengths: time ids 0, 2 and 1 stand for 1, 5 and 2
        // minutes, together 480,000 ms.
        Assert.Equal(60_000 + 300_000 + 120_000, version.playedMilliseconds);
    }

    /// <summary>
    /// Leaves the panel open and drops the outcome, so the caller must press a button and check
    /// IsLoggedIn itself.
    /// </summary>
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
            Assert.False(app.Gc.WantLoginGoogle);
            Assert.False(app.host.IsActive("GamesOverlay/PanelGamesSignIn"));
            // A cancel does not block a later attempt. This sign-in also makes dewi known to the
            // database, which the silent start below depends on.
            Assert.True(SignInByPanel(app, "BtContinue"));
        }

        var wanting = Record();
        // With this option set, the program tries to sign in at start without a button press.
        wanting.optionBool[4] = true;
        using (var known = App(wanting))
        {
            known.host.Step(3);
            Assert.True(Manager.IsLoggedIn());
            Assert.False(known.host.IsActive("GamesOverlay/PanelGamesSignIn"));
        }
        // ari has not accepted on this database, so the silent attempt fails without showing the
        // question and clears the wish to sign in.
        using var stranger = App(wanting, xUser: "ari");
        stranger.host.Step(3);
        Assert.False(Manager.IsLoggedIn());
        Assert.False(stranger.Gc.WantLoginGoogle);
        Assert.False(stranger.host.IsActive("GamesOverlay/PanelGamesSignIn"));
    }

    [Fact]
    public void The_leaderboard_screen_lists_a_board_per_tab_with_the_players_own_best_and_escape_closes_only_it()
    {
        var store = new GamesStore(DbPath);
        var t = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        // Twelve players hold 50 to 61; with the player's own 55 that is enough to fill the
        // visible rows.
        for (int i = 0; i < 12; i++) store.SubmitScore(GPGSIds.leaderboard_highest_score_in_1_minute, "p" + i, "Player " + i, 50 + i, t);
        using var app = App(Record(new Test(0, 55, "12/20/2026 8:00")));
        StoredTests.English(app);
        Assert.True(SignInByPanel(app, "BtContinue"));
        app.host.RunSeconds(1);

        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtLeaderBoard");
        app.host.Step(2);
        Assert.True(Overlay.IsLeaderboardOpen);
        Assert.Equal(("1", "Player 11", "61"), (Overlay.txRank[0].Text, Overlay.txName[0].Text, Overlay.txScore[0].Text));
        Assert.All(Overlay.rows, r => Assert.True(r.ActiveSelf));
        // Six higher scores, and Player 5 reached 55 earlier.
        Assert.Equal(("55", "Rank 8"), (Overlay.txOwnScore.Text, Overlay.txOwnRank.Text));

        app.host.ClickOrFail("GamesOverlay/GamesLeaderboard/BtTab4");
        Assert.False(Overlay.rows[0].ActiveSelf);
        Assert.Equal(("No scores on this board yet.", "You have no score on this board yet."), (Overlay.txStatus.Text, Overlay.txOwnRank.Text));

        app.host.Press(Key.Escape);
        Assert.False(Overlay.IsOpen);
        // The page beneath must not act on the same key press, so no panel of its own may have
        // opened.
        Assert.Equal(PageHome.Panel.none, app.Pm.pageHome.ActivePanel);
    }

    [Fact]
    public void A_damaged_games_database_fails_the_sign_in_with_a_message_and_the_program_goes_on()
    {
        File.WriteAllBytes(DbPath, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        using var app = App(Record(new Test(0, 20, "12/20/2026 8:00")));
        StoredTests.English(app);
        Assert.False(SignInByPanel(app, "BtContinue"));
        Assert.Equal(app.Tm.language!.gamesMessageUnavailable, app.host.Label("PopupMessage/Message"));
        // The failed sign-in leaves the player's own history as it was.
        Assert.Single(app.Gc.HistoryData);

        // While signed out, the leaderboard button asks for sign-in first; when that fails the
        // board stays closed and the home page remains.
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
        // Each press is the expected digit, so this count must equal the score shown on the board
        // at the end.
        int right = 0;
        while (!run.Game.isGameOver)
        {
            run.Host.Press(TestRunHarness.DigitKey(run.Expected()));
            right++;
            run.Host.Step(4);
        }
        // The chart's button is clicked only once the fade has gone; the wait gives up after 5
        // seconds.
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
        // The mark in slot 0 shows that this test's score has reached the leaderboard.
        Assert.True(app.Gc.HistoryResult[0].resultBool[0]);
        // The cloud copy holds the test too.
        var cloud = new GamesStore(DbPath);
        Assert.Single(FromBytes(cloud.ReadSavedGame("dewi", cloud.OpenSavedGame("dewi", GPSavedGame.mSavedGameFilename).version)!).historyData);
    }
}
