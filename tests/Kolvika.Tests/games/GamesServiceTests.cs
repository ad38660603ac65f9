/*
 * Runs the app headless over a scripted games service and checks when it signs in, which scores it
 * submits in what order, and which flags it keeps. A test passes a record and a script to App,
 * which saves the record as the app is prepared and applies the script when the client is created.
 * It then moves simulated time with Step or RunSeconds and compares the requests logged by the
 * client with the expected ones. Flags are read either from the running app or through Load, which
 * proves that they reached the save file.
 */
namespace Kolvika.Tests.Services;

using static GameRecords;

/// <summary>Sign-in, sign-out, the leaderboard button and the background score submission, through the real scene.</summary>
public sealed class GamesServiceTests
{
    /// <summary>
    /// Oldest first, with different counts of correct answers, so a submitted score (30, 50 or 400)
    /// tells which entry it came from. Time ids 0, 1 and 4 mean lengths of 60, 120 and 1350
    /// seconds.
    /// </summary>
    static readonly Test[] three =
    {
        new(0, 30, "12/20/2026 8:00"),
        new(1, 50, "12/20/2026 9:00"),
        new(4, 400, "12/21/2026 8:00"),
    };

    /// <summary>
    /// Looked up at each use, so it gives the current instance; use it only after App has built the
    /// app.
    /// </summary>
    static GoogleGameManager Manager => GoogleGameManager.instance!;

    /// <summary>
    /// A record whose saved options make the app try the silent sign-in at its start, without a
    /// button being pressed.
    /// </summary>
    static PlayerData WantingSignIn(params Test[] xTests)
    {
        var record = Record(xTests);
        record.optionBool[4] = true; // WantLoginGoogle
        record.optionInt[10] = 1;
        return record;
    }

    [Fact]
    public void While_the_user_never_chose_to_sign_in_the_service_is_not_activated_and_nothing_is_sent()
    {
        var (app, games) = App(Record(three));
        using var _ = app;
        // Long enough for three submissions 15 seconds apart, so the empty lists below mean that
        // none was due.
        app.host.RunSeconds(40);
        Assert.Equal(0, games.activations);
        Assert.Empty(games.authenticateRequests);
        Assert.Empty(games.reports);
        Assert.False(Manager.playGameActivate);
    }

    [Fact]
    public void A_start_that_wants_the_sign_in_signs_in_silently_then_sends_three_entries_15_seconds_apart_oldest_first()
    {
        var (app, games) = App(WantingSignIn(three));
        using var _ = app;
        app.host.RunSeconds(50);

        Assert.Equal(1, games.activations);
        // True marks a silent request; a sign-in from the leaderboard button is logged as false.
        Assert.Equal(new[] { true }, games.authenticateRequests);
        // Time id 4 lasts 1350 seconds, which is 22.5 minutes, hence the board with 225 in its
        // name.
        Assert.Equal(new[] { (GPGSIds.leaderboard_highest_score_in_1_minute, 30L), (GPGSIds.leaderboard_highest_score_in_2_minutes, 50L), (GPGSIds.leaderboard_highest_score_in_225_minutes, 400L) },
            games.reports.Select(r => (r.board, r.score)));
        // The first goes at the first fixed step after the sign-in, the next ones at the first step past 15 s after the one before began.
        Assert.InRange(games.reports[1].time - games.reports[0].time, 15f, 15.03f);
        Assert.InRange(games.reports[2].time - games.reports[1].time, 15f, 15.03f);
        Assert.True(games.reports[0].time < 0.2f);
        // resultBool[0] marks an entry as sent. It is read back from the save file, so the mark
        // must have been stored and not only set in memory.
        Assert.All(Load(app.dataDir).historyResult, r => Assert.True(r.resultBool[0]));

        // Two more 15-second waits fit in here, so an entry sent twice would show up.
        app.host.RunSeconds(40);
        Assert.Equal(3, games.reports.Count);
    }

    [Fact]
    public void A_rejected_entry_is_sent_again_15_seconds_later_and_newer_entries_wait_behind_it()
    {
        var (app, games) = App(WantingSignIn(three), xScript: g =>
        {
            // Two queued failures, after which the client's default answer, a success, applies.
            g.reportScript.Enqueue(Answer.Fail);
            g.reportScript.Enqueue(Answer.Fail);
        });
        using var _ = app;
        // Sends fall at about 0, 15, 30 and 45 seconds: the first entry fails twice and then
        // passes, and the second follows. The third would be due at about 60, so it is still
        // unsent.
        app.host.RunSeconds(47);

        Assert.Equal(new long[] { 30, 30, 30, 50 }, games.reports.Select(r => r.score));
        Assert.Equal(new[] { true, true, false }, app.Gc.HistoryResult.Select(r => r.resultBool[0]));
    }

    [Fact]
    public void A_submission_whose_answer_never_comes_stops_every_later_one_in_that_run()
    {
        var (app, games) = App(WantingSignIn(three), xScript: g => g.report = Answer.Never);
        using var _ = app;
        app.host.RunSeconds(60);
        Assert.Single(games.reports);
        // The flag stays set while an answer is outstanding, and that holds back the later
        // entries.
        Assert.True(Manager.onSendingLeaderboard);
    }

    [Fact]
    public void Signing_out_stops_the_submissions_turns_off_the_silent_sign_in_and_keeps_the_ever_signed_in_flag()
    {
        // The record does not ask for a sign-in, so the one below comes from the button action
        // alone.
        var (app, games) = App(Record(three));
        using var _ = app;
        bool? signedIn = null;
        Manager.BtSignInAction(x => signedIn = x);
        Assert.Null(signedIn); // never inside the call that asked
        app.host.Step(2);
        Assert.True(signedIn);
        Assert.True(app.Gc.WantLoginGoogle && app.Gc.WasLoginGoogle);
        Assert.Single(games.reports);

        bool signedOut = false;
        Manager.BtSignOutAction(() => signedOut = true);
        Assert.True(signedOut);
        // Two entries are still unsent and would both fall due in this time if signing out did not
        // stop them.
        app.host.RunSeconds(40);
        Assert.Single(games.reports);
        var stored = Load(app.dataDir);
        // Slot 4 holds the wish to sign in at the start, slot 5 that a sign-in once succeeded;
        // only the first is cleared.
        Assert.False(stored.optionBool[4]);
        Assert.True(stored.optionBool[5]);
        Assert.Equal(1, games.signOuts);
    }

    [Fact]
    public void A_failed_silent_sign_in_keeps_the_sign_in_at_every_start_and_is_tried_again_less_often_until_it_succeeds()
    {
        var (app, games) = App(WantingSignIn(three), xScript: g =>
        {
            g.signInScript.Enqueue(Answer.Fail);
            g.signInScript.Enqueue(Answer.Fail);
        });
        using var _ = app;
        app.host.Step(3);
        Assert.False(Manager.IsLoggedIn());
        Assert.True(app.Gc.WantLoginGoogle);
        Assert.True(Load(app.dataDir).optionBool[4]);
        Assert.False(Manager.onSigningIn);

        // Two minutes later the first retry fails too; the next comes four minutes after it, and succeeds.
        app.host.RunSeconds(GoogleGameManager.retryFirst + 3 * GoogleGameManager.retryFirst + 1);
        // The retries fall about 120 and 360 seconds after the first attempt, both within the 481
        // seconds run. They are silent like the first.
        Assert.Equal(new[] { true, true, true }, games.authenticateRequests);
        Assert.InRange(games.authenticateTimes[1] - games.authenticateTimes[0], 120f, 120.1f);
        Assert.InRange(games.authenticateTimes[2] - games.authenticateTimes[1], 240f, 240.1f);
        Assert.True(Manager.IsLoggedIn());
        app.host.RunSeconds(31);
        Assert.Equal(3, games.reports.Count);
        // Signed in, nothing more is tried.
        app.host.RunSeconds(2000);
        // The run is longer than the longest retry wait of 960 seconds, so a retry left pending
        // would have been counted.
        Assert.Equal(3, games.authenticateRequests.Count);
    }

    [Fact]
    public void The_retries_wait_at_most_sixteen_minutes_and_stop_at_a_sign_out()
    {
        var (app, games) = App(WantingSignIn(three), xScript: g => g.signIn = Answer.Fail);
        using var _ = app;
        // Attempts come at the start and about 120, 360, 840, 1800 and 2760 seconds later; the
        // extra second lets the last one happen.
        app.host.RunSeconds(120 + 240 + 480 + 960 + 960 + 1);
        // Pairs each attempt with the next one; rounding removes the small delay until the next
        // fixed step.
        var gaps = games.authenticateTimes.Zip(games.authenticateTimes.Skip(1), (a, b) => Math.Round(b - a));
        Assert.Equal(new double[] { 120, 240, 480, 960, 960 }, gaps);

        Manager.BtSignOutAction(() => { });
        app.host.RunSeconds(3000);
        Assert.Equal(6, games.authenticateRequests.Count);
        Assert.False(Load(app.dataDir).optionBool[4]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_users_own_cancel_turns_the_sign_in_at_every_start_off(bool xDeclines)
    {
        var (app, games) = App(WantingSignIn(three), xScript: g =>
        {
            g.signIn = Answer.Fail;
            g.declines = xDeclines;
        });
        using var _ = app;
        app.host.Step(3);
        // Holds for both cases: the failed silent attempt at the start does not count as the
        // user's own no, even when the client is set to decline.
        Assert.True(app.Gc.WantLoginGoogle);
        bool? result = null;
        Manager.BtSignInAction(x => result = x);
        app.host.Step(2);
        Assert.False(result);
        Assert.Equal(!xDeclines, Load(app.dataDir).optionBool[4]);
        Assert.False(app.Gc.WasLoginGoogle);
        // A fault is tried again later (the wait doubled by the start's failure); after a no, nothing is.
        app.host.RunSeconds(2 * GoogleGameManager.retryFirst + 1);
        // The start and the button make two requests. After a fault a third follows 240 seconds
        // later, within the 241 seconds run.
        Assert.Equal(xDeclines ? 2 : 3, games.authenticateRequests.Count);
    }

    [Fact]
    public void An_entry_whose_time_id_names_no_board_is_passed_over_and_the_next_one_is_sent()
    {
        var record = WantingSignIn(three);
        // resultInt[3] is the time id. Valid ids here run from 0 to 5, so 7 lies above the range
        // and -1 below it.
        record.historyResult[0].resultInt[3] = 7;
        record.historyResult[1].resultInt[3] = -1;
        var (app, games) = App(record);
        using var _ = app;
        // One second is enough because entries passed over do not use up a 15-second wait.
        app.host.RunSeconds(1);
        Assert.Equal(new[] { (GPGSIds.leaderboard_highest_score_in_225_minutes, 400L) }, games.reports.Select(r => (r.board, r.score)));
        app.host.RunSeconds(40);
        Assert.Single(games.reports);
        Assert.True(Load(app.dataDir).historyResult[2].resultBool[0]);
        // Entries without a board are not counted as waiting, so they cannot hold the count above
        // zero.
        Assert.Equal(0, Manager.TestsWaiting());
    }

    [Fact]
    public void A_second_sign_in_request_while_one_runs_is_dropped_without_its_callback()
    {
        var (app, games) = App(xScript: g => g.signIn = Answer.Never);
        using var _ = app;
        int first = 0, second = 0;
        Manager.BtSignInAction(_ => first++);
        Manager.BtSignInAction(_ => second++);
        app.host.RunSeconds(5);
        // The single request shows that the second call was dropped; the first callback is still
        // waiting for its answer.
        Assert.Single(games.authenticateRequests);
        Assert.Equal((0, 0), (first, second));
        Assert.True(Manager.onSigningIn);
    }

    [Theory]
    [InlineData(Answer.Succeed, 1)]
    [InlineData(Answer.Fail, 0)]
    public void The_leaderboard_button_signs_in_first_and_shows_the_boards_only_when_that_succeeds(Answer xSignIn, int xShows)
    {
        var (app, games) = App(xScript: g => g.signIn = xSignIn);
        using var _ = app;
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtLeaderBoard");
        app.host.Step(2);
        Assert.Equal(new[] { false }, games.authenticateRequests);
        Assert.Equal(xShows, games.leaderboardShows);

        if (xShows == 0) return;
        // Signed in now: the button shows the boards at once.
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtLeaderBoard");
        // No step is run after the click, so the boards must open inside it, without a new
        // sign-in.
        Assert.Equal(2, games.leaderboardShows);
        Assert.Single(games.authenticateRequests);
    }

    [Theory]
    [InlineData(Answer.Succeed, "Connected")]
    [InlineData(Answer.Never, "Disconnected")]
    public void The_settings_button_shows_connected_only_after_the_sign_in_reports_success_and_signs_out_again(Answer xSignIn, string xShown)
    {
        var (app, games) = App(xScript: g => g.signIn = xSignIn);
        using var _ = app;
        // The labels below are compared as English text, so the language is set before the panel
        // opens.
        StoredTests.English(app);
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        app.Settle();
        const string button = "PanelSettings/Card/BtKolvikaGames";
        Assert.Equal("Disconnected", app.host.Label(button + "/Text"));
        app.host.ClickOrFail(button);
        // The answer arrives only in a later step, so the click alone must not change the label.
        Assert.Equal("Disconnected", app.host.Label(button + "/Text"));
        app.host.Step(2);
        Assert.Equal(xShown, app.host.Label(button + "/Text"));
        if (xSignIn == Answer.Never) return;

        app.host.ClickOrFail(button);
        Assert.Equal("Disconnected", app.host.Label(button + "/Text"));
        Assert.Equal(1, games.signOuts);
        Assert.False(app.Gc.WantLoginGoogle);
        // Shown again, the panel reads the state of the service.
        app.host.ClickOrFail("PanelSettings/Card/BtClose");
        app.Settle();
        // Signs in while the panel is closed and with an empty callback, so the label can only be
        // right if the panel asks the service when it opens.
        Manager.BtSignInAction(_ => { });
        app.host.Step(2);
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        Assert.Equal("Connected", app.host.Label(button + "/Text"));
    }
}
