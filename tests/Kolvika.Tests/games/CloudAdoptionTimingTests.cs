/*
 * Checks when a cloud record may enter the app while the user is busy. SignedInApp starts signed
 * in with the cloud's read left unanswered; a test then brings the app to some state, sets
 * games.read to Succeed and calls DoSavedGame, so the record arrives at exactly that point. During
 * a test it waits until the result is stored or the test is left; under the open settings panel it
 * is adopted at once and the panel shows the new values. The last two tests hold back sign-in
 * answers instead of a record.
 */
using Kolvika.Engine;
using Kolvika.Tests.TestRun;

namespace Kolvika.Tests.Services;

using static GameRecords;

/// <summary>A cloud record adopted while the user is in the middle of something: a running test, the settings panel.</summary>
public sealed class CloudAdoptionTimingTests
{
    /// <summary>Three long tests, and the other device's choices: Kraepelin, 60 minutes, English, vibrate, no tutorial.</summary>
    static ScriptedCloud OtherDevice()
    {
        var record = Record(new Test(2, 100, "12/10/2026 8:00"), new Test(3, 300, "12/12/2026 8:00"), new Test(5, 900, "12/14/2026 8:00"));
        // By index: 0 is the length of the test, 1 its type, 2 the language, 3 the signal for a
        // wrong answer and 4 the tutorial, where 1 means off. Most differ from the local record,
        // so a value that slips in too early shows up in the asserts.
        record.optionInt[0] = 5;
        record.optionInt[1] = 1;
        record.optionInt[2] = 1;
        record.optionInt[3] = 2;
        record.optionInt[4] = 1;
        record.optionBool[4] = record.optionBool[5] = record.optionBool[6] = true;
        return new ScriptedCloud { description = "Kolvika data Saved at 12/14/2026 09:00:00", data = SaveFileWriter.ToBytes(record) };
    }

    /// <summary>Signed in at start, the invitation seen, the instructions off; the cloud's read held back until released.</summary>
    static (AppHarness app, ScriptedGamesClient games) SignedInApp(Action<PlayerData>? xLocal = null)
    {
        var local = Record();
        local.optionBool[4] = true;
        local.optionBool[6] = true;
        local.optionInt[4] = 1;
        // Runs last, so a caller's changes win over the settings made above.
        xLocal?.Invoke(local);
        var (app, games) = App(local, OtherDevice(), g => g.read = Answer.Never);
        app.host.Step(3);
        Assert.True(GoogleGameManager.instance!.IsLoggedIn());
        // The start has already asked for one read, which Answer.Never leaves open. It will not
        // answer later by itself, so tests call DoSavedGame again.
        Assert.Equal(1, games.reads);
        return (app, games);
    }

    static void AnswerRight(TestRunHarness xRun, int xTimes)
    {
        // Expected is asked afresh before each press, because a given answer moves the test on to
        // the next digits.
        for (int i = 0; i < xTimes; i++) xRun.Host.Press(TestRunHarness.DigitKey(xRun.Expected()));
    }

    [Fact]
    public void A_cloud_record_that_answers_during_a_test_waits_until_the_test_is_stored_under_its_own_type_and_length()
    {
        var (app, games) = SignedInApp();
        using var run = new TestRunHarness(app);
        run.OpenAndStart(0, 0);
        // Five answers before the cloud's answer and five after it: the stored count of 10 below
        // shows that the test ran on undisturbed.
        AnswerRight(run, 5);
        string type = run.Host.Label("PageGame/Header/GameType");
        string time = run.Host.Label("PageGame/Header/GameTime");

        // The cloud answers while the test runs.
        games.read = Answer.Succeed;
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(5);

        // Nothing of the running test changes: its header, its settings, its language.
        Assert.Equal(type, run.Host.Label("PageGame/Header/GameType"));
        Assert.Equal(time, run.Host.Label("PageGame/Header/GameTime"));
        // Adopted at once, the record would have made these 1, 5, 1 and 2.
        Assert.Equal((0, 0, 0, 0), (app.Gc.PlayType, app.Gc.PlayTime, app.Gc.SettingsLanguage, app.Gc.SettingsWrongNotification));
        Assert.IsType<LanBahasa>(app.Tm.language);

        AnswerRight(run, 5);
        // The limit of 70 seconds leaves room beyond the 60 of the test; the steps after it let
        // the result page fade in and the waiting record be merged.
        app.host.RunUntil(() => run.Game.isGameOver, 70);
        app.host.RunSeconds(1.2);
        app.Settle();
        app.host.Step(10);

        // Stored as the Pauli minute it was, then the cloud record adopted around it.
        Assert.Equal(PageManager.Page.chartEnd, app.Pm.nowPage);
        var shown = app.Pm.pageStandardChart.HistoryResult;
        // resultInt holds the type at 4, the length at 3 and the count at 6; resultFloat[3] is the
        // length in seconds. With the cloud's settings this would have been stored as a 60-minute
        // Kraepelin test.
        Assert.Equal((0, 0, 10), (shown.resultInt[4], shown.resultInt[3], shown.resultInt[6]));
        Assert.Equal(60f, shown.resultFloat[3]);
        Assert.Single(app.analytics.Named("level_complete"), e => (string)e["level_name"] == "pauli_1");
        Assert.Equal(4, app.Gc.HistoryData.Count);
        // The slice keeps what follows the last space, type/length/count, because the new test's
        // date comes from the headless clock. That clock is later than the cloud's tests, so the
        // new one is last.
        Assert.Equal(new[] { "0/2/100", "0/3/300", "0/5/900", "0/0/10" }, Tests(app.Gc.GetPlayerData()).Select(t => t[(t.LastIndexOf(' ') + 1)..]));
        Assert.Equal(4, Load(app.dataDir).historyData.Count);
        Assert.Equal(4, FromBytes(games.cloud.commits[^1].data).historyData.Count);
    }

    [Fact]
    public void A_cloud_record_that_answers_on_the_way_to_the_test_page_does_not_change_the_test_about_to_start()
    {
        var (app, games) = SignedInApp();
        using var run = new TestRunHarness(app);
        run.Host.Press(Key.Enter);
        app.Settle();
        run.Host.ClickOrFail("PagePreparation/BtPauli");
        run.Host.ClickOrFail("PagePreparation/BtMinute1");
        run.Host.Press(Key.Enter);
        // The fade to the test page has begun when the cloud answers.
        games.read = Answer.Succeed;
        // Asked before Settle, so the answer falls within the fade, after the choice was confirmed
        // and before the test page has started its run.
        GPSavedGame.instance!.DoSavedGame();
        app.Settle();
        run.StartRun();
        Assert.Equal((0, 0), (app.Gc.PlayType, app.Gc.PlayTime));
        Assert.Equal(60f, run.Game.playTimeRemain);
        Assert.Equal(app.Tm.language!.gameTypePauli, run.Host.Label("PageGame/Header/GameType"));
    }

    [Fact]
    public void A_cloud_record_that_answers_while_the_test_is_chosen_leaves_the_choice_and_the_test_as_shown()
    {
        var (app, games) = SignedInApp();
        using var run = new TestRunHarness(app);
        run.Host.Press(Key.Enter);
        app.Settle();
        run.Host.ClickOrFail("PagePreparation/BtPauli");
        run.Host.ClickOrFail("PagePreparation/BtMinute2");
        games.read = Answer.Succeed;
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(5);
        // The choice is Pauli and the second length, index 1, which sets 120 seconds. The cloud's
        // values would be 1 and 5.
        Assert.Equal((0, 1, 120f), (app.Gc.PlayType, app.Gc.PlayTime, app.Gc.playTimeRemain));

        run.Host.Press(Key.Enter);
        app.Settle();
        run.StartRun();
        Assert.Equal(app.Tm.language!.gameTimeMinute2, run.Host.Label("PageGame/Header/GameTime"));
        AnswerRight(run, 3);
        app.host.RunUntil(() => run.Game.isGameOver, 130);
        app.host.RunSeconds(1.2);
        app.Settle();
        app.host.Step(10);
        var shown = app.Pm.pageStandardChart.HistoryResult;
        Assert.Equal((0, 1, 3), (shown.resultInt[4], shown.resultInt[3], shown.resultInt[6]));
        Assert.Equal(120f, shown.resultFloat[3]);
        Assert.Equal(4, app.Gc.HistoryData.Count);
    }

    [Fact]
    public void A_test_left_without_a_result_lets_the_waiting_cloud_record_in_at_once()
    {
        var (app, games) = SignedInApp();
        using var run = new TestRunHarness(app);
        run.OpenAndStart(0, 0);
        games.read = Answer.Succeed;
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(5);
        // The record has been read but is held back, so the history is still empty.
        Assert.Empty(app.Gc.HistoryData);

        // Quit from the pause panel: nothing is stored, the record comes in on the way home.
        app.host.Press(Key.Escape);
        app.Settle();
        app.host.ClickOrFail("PageGame/PanelGamePause/BtQuit");
        app.Settle();
        app.host.Step(10);
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
        // The three tests are the cloud's; the abandoned one is not among them. With no test left
        // to protect, the cloud's type and length apply too.
        Assert.Equal(3, app.Gc.HistoryData.Count);
        Assert.Equal((1, 5), (app.Gc.PlayType, app.Gc.PlayTime));
    }

    const string settings = "PanelSettings/Card/";

    static void OpenSettings(AppHarness xApp)
    {
        xApp.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        xApp.Settle();
    }

    static void CloseSettings(AppHarness xApp)
    {
        xApp.host.ClickOrFail(settings + "BtClose");
        xApp.Settle();
    }

    [Fact]
    public void A_cloud_record_adopted_while_the_settings_panel_is_open_shows_its_settings_and_closing_claims_no_change()
    {
        var (app, games) = SignedInApp();
        using var _ = app;
        OpenSettings(app);
        Assert.Equal("Bahasa Indonesia", app.host.Label(settings + "BtsettingLanguage/Text"));

        games.read = Answer.Succeed;
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(5);
        // No test is running, so the record is adopted while the panel is open and the panel's
        // texts must follow it.
        Assert.Equal(3, app.Gc.HistoryData.Count);
        Assert.Equal("English", app.host.Label(settings + "BtsettingLanguage/Text"));
        Assert.Equal("Vibrate", app.host.Label(settings + "BtsettingWrongNotification/Text"));
        Assert.Equal("Off", app.host.Label(settings + "BtsettingTutorial/Text"));
        Assert.Equal("Connected", app.host.Label(settings + "BtKolvikaGames/Text"));

        // Taken after the adoption: closing must compare with the adopted settings, not with those
        // from when the panel opened, or it would save again and announce a change nobody made.
        var saved = File.ReadAllBytes(app.SavePath);
        CloseSettings(app);
        Assert.False(app.host.IsActive("PopupMessage"));
        Assert.Equal(saved, File.ReadAllBytes(app.SavePath));
    }

    [Fact]
    public void A_change_made_in_the_panel_before_a_cloud_record_is_adopted_is_kept_saved_and_confirmed()
    {
        var (app, games) = SignedInApp();
        using var _ = app;
        OpenSettings(app);
        app.host.ClickOrFail(settings + "BtsettingWrongNotification"); // off -> sound

        games.read = Answer.Succeed;
        GPSavedGame.instance!.DoSavedGame();
        app.host.Step(5);
        Assert.Equal(3, app.Gc.HistoryData.Count);
        // The user's choice stands over the other device's vibrate; the rest comes from the cloud.
        Assert.Equal("Sound", app.host.Label(settings + "BtsettingWrongNotification/Text"));
        Assert.Equal("English", app.host.Label(settings + "BtsettingLanguage/Text"));

        CloseSettings(app);
        Assert.Equal("Changes successfully saved", app.host.Label("PopupMessage/Message"));
        var stored = Load(app.dataDir);
        // Sound from the user's click, then English and the tutorial setting. The merge is per
        // setting, so one local change does not keep the others from the cloud.
        Assert.Equal((1, 1, 1), (stored.optionInt[3], stored.optionInt[2], stored.optionInt[4]));
        Assert.Equal(3, stored.historyData.Count);
    }

    [Fact]
    public void The_games_button_turns_connected_when_the_silent_sign_in_of_the_start_ends_while_the_panel_is_open()
    {
        var local = Record();
        local.optionBool[4] = true;
        // Answer.Hold keeps the sign-in's answer back until Release, so the panel can be opened
        // while it is pending.
        var (app, games) = App(local, xScript: g => g.signIn = Answer.Hold);
        using var _ = app;
        OpenSettings(app);
        Assert.Equal("Terputus", app.host.Label(settings + "BtKolvikaGames/Text"));

        games.Release();
        app.host.Step(2);
        Assert.True(GoogleGameManager.instance!.IsLoggedIn());
        Assert.Equal("Tersambung", app.host.Label(settings + "BtKolvikaGames/Text"));
        CloseSettings(app);
        // The connection changed, but no setting did, so closing shows no message.
        Assert.False(app.host.IsActive("PopupMessage"));
    }

    [Fact]
    public void The_social_button_turns_connected_when_the_silent_login_of_the_start_ends_while_the_panel_is_open()
    {
        // The client passes its callbacks to held.Add instead of running them, and Deliver lets
        // them through one round at a time.
        var held = new List<Action>();
        ScriptedSocialClient? social = null;
        var local = Record();
        local.optionBool[8] = true;
        var (app, _) = App(local, xSocial: scene =>
        {
            // The client's answers wait until the test lets them through.
            social = new ScriptedSocialClient(held.Add);
            return social;
        });
        using var _a = app;
        void Deliver()
        {
            // The list is emptied before the callbacks run: the first makes the app ask for the
            // login, whose own callback lands in held and must survive until the next Deliver.
            var now = held.ToArray();
            held.Clear();
            foreach (var a in now) app.host.Scene.MainThread.Enqueue(a);
            app.host.Step(2);
        }
        Deliver(); // initialised: the silent login is asked for
        Assert.Equal(1, social!.LoginCalls);
        OpenSettings(app);
        Assert.Equal("Terputus", app.host.Label(settings + "BtFacebook/Text"));

        // The second round carries the login's answer, and the open panel must follow it.
        Deliver();
        Assert.True(social.IsLoggedIn);
        Assert.Equal("Tersambung", app.host.Label(settings + "BtFacebook/Text"));
    }
}
