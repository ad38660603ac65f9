/*
 * Drives the prompts that Back raises on a finished test's result page, using scripted games and
 * social clients in place of real services. No test is actually played: answers are stored as a
 * history entry, the entry is opened as `chartEnd`, and Escape is pressed. The cases then read the
 * page's `activePanel`, press the prompt's buttons and check where the app lands, what was saved
 * and what was reported. State set on `app.Gc`, such as an earlier sign-in, decides which prompt
 * comes up, so it has to be in place before Back is pressed.
 */
using Kolvika.Engine;
using Kolvika.Tests.Services;

namespace Kolvika.Tests.Result;

/// <summary>The prompts after a finished test: the invitation once, a best score, the rating, then home.</summary>
public sealed class AfterTestPromptTests
{
    static PageStandardChart Page(AppHarness xApp) => xApp.Pm.pageStandardChart;

    static (AppHarness app, ScriptedGamesClient games) App(Action<ScriptedGamesClient>? xScript = null) => GameRecords.App(xScript: xScript);

    /// <summary>
    /// Settles after the key, so a caller sees the state once the press has played out. A case that
    /// needs two presses with no time between them must press the key itself.
    /// </summary>
    static void Back(AppHarness xApp)
    {
        xApp.host.Press(Key.Escape);
        xApp.Settle();
    }

    /// <summary>
    /// Opens the entry it has just stored as `chartEnd`, the page on which Back raises prompts; the
    /// same entry opened as `chartHistory` raises none. `xTime` is the index of the test length and
    /// has to agree with the seconds given to `Spread`: 0 goes with 60, 4 with 1350.
    /// </summary>
    static void Finish(AppHarness xApp, List<AnsweredQuestion> xAnswers, int xTime = 0)
    {
        int index = StoredTests.Store(xApp, xAnswers, xTime: xTime);
        StoredTests.Open(xApp, PageManager.Page.chartEnd, index);
    }

    // The prompt's closing animation, then the whole fade.
    static void HomeAfterFade(AppHarness xApp)
    {
        xApp.host.RunSeconds(1);
        Assert.Equal(PageManager.Page.home, xApp.Pm.nowPage);
    }

    [Fact]
    public void The_very_first_test_brings_the_invitation_once_and_a_later_best_score_its_congratulation()
    {
        var (app, _) = App();
        // A deconstructed tuple cannot be declared with `using`, so this second variable is what
        // disposes the harness.
        using var _a = app;
        StoredTests.English(app);
        Finish(app, StoredTests.Spread(60, 3));
        Back(app);
        // Every first test of a length is a best score, but the invitation comes first.
        Assert.Equal(PageStandardChart.Panel.googlePlay, Page(app).activePanel);
        Assert.True(app.host.IsActive("PanelGooglePlayInvite"));
        Assert.Equal("Kolvika Games", app.host.Label("PanelGooglePlayInvite/Card/chartGoogleTitle"));
        // Loaded from disk while the invitation is still open: the flag must be saved when the
        // prompt is shown, not when it is answered.
        Assert.True(GameRecords.Load(app.dataDir).optionBool[6]);
        app.host.ClickOrFail("PanelGooglePlayInvite/Card/BtchartGoogleNo");
        HomeAfterFade(app);
        Assert.False(app.host.IsActive("PanelGooglePlayInvite"));

        // An answer every 2 seconds gives 60 / 2 = 30, against 60 / 3 = 20 for the first test, so
        // this entry beats the stored best.
        Finish(app, StoredTests.Spread(60, 2));
        Back(app);
        Assert.Equal(PageStandardChart.Panel.highScore, Page(app).activePanel);
        Assert.Equal(("You are successfully get the highest score within 1\u00A0minute.", "30"), (Page(app).panelHighScore.panelContent.Text, Page(app).panelHighScore.scoreValue.Text));
        // Back hides it and goes home.
        Back(app);
        HomeAfterFade(app);
        // A single "no" also shows that the second test did not bring the invitation back for
        // another answer.
        Assert.Equal(new[] { "no" }, app.analytics.Named("button_pressed").Where(e => (string)e["panel"] == "google_play").Select(e => (string)e["button_name"]));
    }

    [Theory]
    [InlineData(ScriptedSocialClient.Answer.succeed, true)]
    [InlineData(ScriptedSocialClient.Answer.cancel, true)]
    [InlineData(ScriptedSocialClient.Answer.never, false)]
    public void A_user_who_signed_in_before_the_first_test_never_sees_the_invitation_and_a_22_5_minute_best_shows_its_text_and_count(
        ScriptedSocialClient.Answer xShare, bool xGoesHome)
    {
        // Filled in by the factory below when the harness calls it, hence the null-forgiving read
        // later on.
        ScriptedSocialClient? social = null;
        var (app, _) = GameRecords.App(xSocial: scene => social = new ScriptedSocialClient(scene.MainThread.Enqueue) { share = xShare });
        using var _a = app;
        StoredTests.English(app);
        // Must come before Back: this is a first test, which would otherwise bring the invitation
        // instead of the congratulation.
        app.Gc.WasLoginGoogle = true;
        Finish(app, StoredTests.Spread(1350, 4), xTime: 4);
        Back(app);
        var high = Page(app).panelHighScore;
        Assert.Equal(PageStandardChart.Panel.highScore, Page(app).activePanel);
        // The length and its unit stay together on one line, however the text wraps.
        Assert.Equal(app.Tm.language!.chartHighScoreContent225.Replace("22.5 minutes", "22.5\u00A0minutes", StringComparison.Ordinal), high.panelContent.Text);
        // 1350 seconds with an answer every 4 gives 337.5, and only whole answers count.
        Assert.Equal("337", high.scoreValue.Text);
        Assert.Equal("Score :", app.host.Label("PanelHighScore/Card/chartHighScoreScore"));

        // A share that ends, whatever its outcome, closes the congratulation and goes home; one that never ends leaves it up.
        app.host.ClickOrFail("PanelHighScore/Card/BtchartHighScoreShare");
        app.host.RunSeconds(1.5);
        Assert.Single(social!.SharedLinks);
        Assert.Equal(xGoesHome ? PageManager.Page.home : PageManager.Page.chartEnd, app.Pm.nowPage);
        // Checked before OK is pressed, so sharing must be the one button reported up to here.
        Assert.Equal("share", (string)app.analytics.Named("button_pressed").Single()["button_name"]);
        // Only the share that never ends goes on, to prove that OK still closes the prompt while
        // the share is pending.
        if (xGoesHome) return;
        app.host.ClickOrFail("PanelHighScore/Card/BtchartHighScoreOk");
        HomeAfterFade(app);
    }

    [Fact]
    public void Back_on_a_result_opened_from_the_history_shows_no_prompt()
    {
        var (app, _) = App();
        using var _a = app;
        int index = StoredTests.Store(app, StoredTests.Spread(60, 3));
        // This is a first test too, so it would earn the invitation as `chartEnd`; the page it is
        // opened as makes the difference.
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        Back(app);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        Assert.Equal(PageStandardChart.Panel.none, Page(app).activePanel);
        // Still false, so looking at history has not used up the one invitation.
        Assert.False(app.Gc.AskToLoginLoginGoogle);
    }

    [Theory]
    [InlineData(Answer.Succeed)]
    [InlineData(Answer.Fail)]
    public void Accepting_the_invitation_signs_in_and_goes_home_whatever_the_outcome(Answer xSignIn)
    {
        var (app, games) = App(g => g.signIn = xSignIn);
        using var _a = app;
        Finish(app, StoredTests.Spread(60, 3));
        Back(app);
        app.host.ClickOrFail("PanelGooglePlayInvite/Card/BtchartGoogleYes");
        // Exactly one request, already made by the click itself, before any time is run.
        Assert.Equal(new[] { false }, games.authenticateRequests);
        HomeAfterFade(app);
        Assert.Equal(xSignIn == Answer.Succeed, app.Gc.WasLoginGoogle);
    }

    [Fact]
    public void A_sign_in_that_never_answers_keeps_the_invitation_until_the_user_leaves_it_and_a_late_answer_changes_nothing()
    {
        var (app, games) = App(g => g.signIn = Answer.Never);
        using var _a = app;
        Finish(app, StoredTests.Spread(60, 3));
        Back(app);
        app.host.ClickOrFail("PanelGooglePlayInvite/Card/BtchartGoogleYes");
        // Three times as long as `HomeAfterFade` allows for closing and fading, so a prompt that
        // closed by itself would be noticed.
        app.host.RunSeconds(3);
        Assert.True(app.host.IsActive("PanelGooglePlayInvite"));
        // A second press starts nothing.
        app.host.ClickOrFail("PanelGooglePlayInvite/Card/BtchartGoogleYes");
        Assert.Single(games.authenticateRequests);
        Back(app);
        HomeAfterFade(app);
        // Plays the late answer by calling the callback directly, with a success, after the page
        // has been left.
        Page(app).panelGooglePlayInvite.GooglePlayLoginCallBack(true);
        app.Settle();
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
    }

    /// <summary>
    /// Builds the state in which Back raises the first rating question. The invitation is marked as
    /// already asked and the newest of five equal scores is opened, so neither of the other prompts
    /// takes its place. The caller owns the harness and must dispose it.
    /// </summary>
    static AppHarness RatingDue()
    {
        var (app, _) = App();
        var gc = app.Gc;
        gc.AskToLoginLoginGoogle = true;
        gc.OpenDay3 = true;
        gc.RateReviewAppOpenCounter = 10;
        // Five tests; the newest ties an earlier one, so it is no best score.
        for (int i = 0; i < 5; i++) StoredTests.Store(app, StoredTests.Spread(60, 3));
        StoredTests.Open(app, PageManager.Page.chartEnd, 4);
        return app;
    }

    /// <summary>
    /// The first answer picks the second question: yes leads to `rateReview2`, no to `rateReview3`.
    /// A second yes stores 1 and opens the store page on either road. A second no stores 0 after a
    /// yes (postponed) but -1 after a no.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, false, "review_1:yes review_2:no")]
    [InlineData(false, false, -1, false, "review_1:no review_3:no")]
    [InlineData(false, true, 1, true, "review_1:no review_3:yes")]
    [InlineData(true, true, 1, true, "review_1:yes review_2:yes")]
    public void The_rating_dialogue_ends_home_with_its_answer_stored(bool xFirst, bool xSecond, int xStatus, bool xOpensPage, string xReports)
    {
        using var app = RatingDue();
        Back(app);
        Assert.Equal(PageStandardChart.Panel.rateReview1, Page(app).activePanel);
        // The back key cannot dismiss a rating question.
        Back(app);
        Assert.Equal(PageStandardChart.Panel.rateReview1, Page(app).activePanel);

        app.host.ClickOrFail(xFirst ? "PanelRateReview1/Card/BtrateYes1" : "PanelRateReview1/Card/BtrateNo1");
        app.Settle();
        string second = xFirst ? "PanelRateReview2/Card/Btrate" + (xSecond ? "Yes2" : "No2") : "PanelRateReview3/Card/Btrate" + (xSecond ? "Yes3" : "No3");
        Assert.Equal(xFirst ? PageStandardChart.Panel.rateReview2 : PageStandardChart.Panel.rateReview3, Page(app).activePanel);
        // The second question must withstand Back as well; had it closed, the click that follows
        // would fail.
        Back(app);
        app.host.ClickOrFail(second);
        app.Settle();
        HomeAfterFade(app);

        var stored = GameRecords.Load(app.dataDir);
        Assert.Equal(xStatus, stored.optionInt[6]);
        Assert.Equal(xOpensPage ? new[] { app.Pm.storePageUrl } : [], app.services.OpenedUrls);
        // The check above takes its expected value from the app itself, so the address is pinned
        // here.
        Assert.Equal("https://kolvika.app", app.Pm.storePageUrl);
        // Postponing starts the count of open days and starts afresh.
        if (xFirst && !xSecond) Assert.Equal((0, false), (stored.optionInt[8], stored.optionBool[2]));
        // Joins the events of all panels in order, so the Back presses on the questions must not
        // have been reported as buttons.
        Assert.Equal(xReports, string.Join(" ", app.analytics.Named("button_pressed").Select(e => $"{e["panel"]}:{e["button_name"]}")));
    }

    [Fact]
    public void Showing_an_entry_clears_a_prompt_left_open_without_its_follow_up()
    {
        var (app, _) = App();
        using var _a = app;
        int index = StoredTests.Store(app, StoredTests.Spread(60, 3));
        StoredTests.Open(app, PageManager.Page.chartEnd, index);
        Back(app);
        Assert.True(app.host.IsActive("PanelGooglePlayInvite"));
        // Called directly, with no page change, and checked before time runs: the prompt must be
        // gone at once.
        Page(app).ShowResult(index);
        Assert.False(app.host.IsActive("PanelGooglePlayInvite"));
        Assert.Equal(PageStandardChart.Panel.none, Page(app).activePanel);
        app.Settle();
        // Still on the result, so clearing the prompt did not trigger the trip home that closing
        // it normally brings.
        Assert.Equal(PageManager.Page.chartEnd, app.Pm.nowPage);
    }

    [Fact]
    public void Back_pressed_again_while_a_prompt_closes_starts_no_second_prompt()
    {
        var (app, _) = App();
        using var _a = app;
        Finish(app, StoredTests.Spread(60, 3));
        Back(app);
        // The invitation hides; a second press during its closing animation must not open the congratulation.
        app.host.Press(Key.Escape);
        // Pressed without `Back`, whose settling would let the closing animation finish first.
        app.host.Press(Key.Escape);
        Assert.Equal(PageStandardChart.Panel.none, Page(app).activePanel);
        HomeAfterFade(app);
        Assert.Equal(PageStandardChart.Panel.none, Page(app).activePanel);
        // The entry is also a best score, so a congratulation was there to be raised by mistake.
        Assert.False(app.host.IsActive("PanelHighScore"));
    }
}
