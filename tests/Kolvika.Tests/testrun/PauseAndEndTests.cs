/*
 * Plays whole test runs on a headless host with keys, clicks and simulated time, and checks what
 * pausing, resuming, restarting, quitting or running out of time leaves behind. A test builds its
 * own harness, opens the page, answers pairs through the two helpers and moves the clock on with
 * RunUntil or RunSeconds. Settle is called before a check that depends on a panel or page change
 * having finished; checks made without it look at the moment in between. Outcomes are read from
 * the current page and panel, the stored history and the analytics events.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>Pause, resume, restart and quit, and how a run ends: what is stored and where the app goes.</summary>
public sealed class PauseAndEndTests
{
    /// <summary>
    /// Expected is read anew for each press, because an accepted answer moves on to the next pair.
    /// Nothing is asserted here: under the pause panel the presses are ignored, and callers check
    /// the counts themselves.
    /// </summary>
    static void AnswerRight(TestRunHarness xRun, int xTimes)
    {
        for (int i = 0; i < xTimes; i++) xRun.Host.Press(TestRunHarness.DigitKey(xRun.Expected()));
    }

    /// <summary>
    /// One more than the expected digit, modulo 10, is always a wrong single digit: 4 gives 5, and
    /// 9 gives 0. With zero times no key is pressed.
    /// </summary>
    static void AnswerWrong(TestRunHarness xRun, int xTimes)
    {
        for (int i = 0; i < xTimes; i++) xRun.Host.Press(TestRunHarness.DigitKey((xRun.Expected() + 1) % 10));
    }

    [Fact]
    public void The_clock_runs_on_under_the_pause_panel_and_the_run_ends_there_as_usual()
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        AnswerRight(run, 2);
        run.Host.Press(Key.Escape);
        Assert.Equal(PageGame.Panel.gameQuit, run.Game.nowPanel);
        Assert.True(run.Host.IsActive("PageGame/PanelGamePause"));

        // At 30.1 s of a one-minute run 29.9 s are left, shown as 00:30. A clock halted by the
        // panel would never get here.
        run.Host.RunUntil(() => run.Elapsed >= 30.1f, 40);
        Assert.Equal("00:30", run.StopWatchShown);
        run.Host.RunUntil(() => run.Game.isGameOver, 40);
        Assert.True(run.Host.IsActive("PageGame/PanelGamePause"));
        run.Host.RunSeconds(1);
        run.app.Settle();
        Assert.Equal(PageManager.Page.chartEnd, run.Pm.nowPage);
        // The outer Single proves that one run was stored, the inner count that it holds both
        // answers typed before the pause.
        Assert.Equal(2, Assert.Single(run.Gc.HistoryData).Count);

        // The next run does not bring the old panel back, not even for its closing animation.
        run.Pm.FadeToBlack(PageManager.Page.game);
        // Stops as soon as the page changes, before Settle, so that a panel shown only briefly
        // would be caught; the check is repeated after settling.
        run.Host.RunUntil(() => run.Pm.nowPage == PageManager.Page.game, 1);
        Assert.False(run.Host.IsActive("PageGame/PanelGamePause"));
        run.app.Settle();
        Assert.False(run.Host.IsActive("PageGame/PanelGamePause"));
        Assert.Equal(PageGame.Panel.none, run.Game.nowPanel);
    }

    /// <summary>
    /// The panel is opened while time remains and its button clicked only after time is up. The
    /// finished run must win: it is stored with its three answers, and no quit or skip event is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData("PanelGamePause/BtQuit")]
    [InlineData("PanelGamePause/BtRestart")]
    public void A_run_whose_time_is_up_is_stored_even_when_quit_or_restart_is_chosen_in_the_stop_second(string xButton)
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        AnswerRight(run, 3);
        run.Host.Press(Key.Escape);
        run.Host.RunUntil(() => run.Game.TimeIsUp, 70);
        run.Host.ClickOrFail(xButton);
        run.Host.RunSeconds(1.5);
        run.app.Settle();
        Assert.Equal(PageManager.Page.chartEnd, run.Pm.nowPage);
        Assert.Equal(3, Assert.Single(run.Gc.HistoryData).Count);
        Assert.Empty(run.Analytics.Named("level_quit").Concat(run.Analytics.Named("level_skip")));
    }

    [Fact]
    public void The_back_key_in_the_stop_second_opens_no_pause_panel()
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        AnswerRight(run, 1);
        // The limit of 70 s leaves room beyond the one-minute run.
        run.Host.RunUntil(() => run.Game.TimeIsUp, 70);
        run.Host.Press(Key.Escape);
        Assert.Equal(PageGame.Panel.none, run.Game.nowPanel);
        run.Host.RunSeconds(1.5);
        run.app.Settle();
        Assert.Equal(PageManager.Page.chartEnd, run.Pm.nowPage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Digits_typed_under_the_pause_panel_are_not_answers_and_count_again_once_it_has_gone(bool xByButton)
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        AnswerRight(run, 1);
        run.Host.Press(Key.Escape);
        // No Settle since Escape, so this digit arrives during the opening animation. With the
        // three typed later, four keys must leave the count at one.
        AnswerRight(run, 1); // while it opens
        run.app.Settle();
        AnswerRight(run, 2);
        AnswerWrong(run, 1);
        Assert.Single(run.Game.answeredQuestions);
        Assert.Equal(1, run.TrueCount);
        Assert.Equal(0, run.FalseCount);

        if (xByButton) run.Host.ClickOrFail("PanelGamePause/BtResume");
        else run.Host.Press(Key.Escape);
        // Digits count again only once the panel has gone, so its closing must finish before the
        // next answer.
        run.app.Settle();
        AnswerRight(run, 1);
        Assert.Equal(2, run.Game.answeredQuestions.Count);
        Assert.Equal(2, run.TrueCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resume_by_its_button_or_the_back_key_leaves_no_open_panel(bool xByButton)
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        run.Host.Press(Key.Escape);
        run.app.Settle();
        if (xByButton) run.Host.ClickOrFail("PanelGamePause/BtResume");
        else run.Host.Press(Key.Escape);
        run.app.Settle();
        Assert.False(run.Host.IsActive("PageGame/PanelGamePause"));
        Assert.Equal(PageGame.Panel.none, run.Game.nowPanel);
        Assert.Equal(PageManager.Page.game, run.Pm.nowPage);

        // Pausing again proves that closing the panel left it ready to be reopened.
        run.Host.Press(Key.Escape);
        Assert.Equal(PageGame.Panel.gameQuit, run.Game.nowPanel);
        Assert.True(run.Host.IsActive("PageGame/PanelGamePause"));
    }

    [Fact]
    public void Restart_begins_a_new_run_with_a_new_generator_and_list_and_stores_nothing()
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        AnswerRight(run, 3);
        AnswerWrong(run, 1);
        // Both references are kept so that the restart can be shown to make new objects. The old
        // list still holding 3 + 1 = 4 answers shows that it was replaced, not emptied.
        var oldGenerator = run.Game.randomQuestion;
        var oldList = run.Game.answeredQuestions;
        run.Host.RunUntil(() => run.Elapsed >= 5f);

        run.Host.Press(Key.Escape);
        run.app.Settle();
        run.Host.ClickOrFail("PanelGamePause/BtRestart");
        run.app.Settle();
        Assert.Equal(PageManager.Page.game, run.Pm.nowPage);
        Assert.True(run.Game.isGameOver); // counting down again, without the instructions
        Assert.Equal(PageGame.Panel.none, run.Game.nowPanel);
        Assert.Equal("0", run.Host.Label("PageGame/TrueCounter"));
        Assert.Equal("0", run.Host.Label("PageGame/FalseCounter"));
        Assert.NotSame(oldGenerator, run.Game.randomQuestion);
        Assert.NotSame(oldList, run.Game.answeredQuestions);
        Assert.Empty(run.Game.answeredQuestions);
        Assert.Equal(4, oldList.Count);

        var skip = Assert.Single(run.Analytics.Named("level_skip"));
        Assert.Equal("pauli_1", skip["level_name"]);
        // The clock ran on while the panel opened and closed, so a restart asked for just after 5
        // s is reported as 6.
        Assert.Equal("6", skip["end_time"]);

        run.StartRun();
        AnswerRight(run, 1);
        run.Host.RunUntil(() => run.Pm.nowPage == PageManager.Page.chartEnd, 65);
        // One run with one answer: the four answers of the abandoned run are not carried over.
        Assert.Single(Assert.Single(run.Gc.HistoryData));
        Assert.Equal(2, run.Analytics.Named("level_start").Count());
    }

    [Fact]
    public void Quit_goes_home_and_stores_nothing()
    {
        using var run = new TestRunHarness();
        run.OpenAndStart(1, 3);
        AnswerRight(run, 3);
        // Stopping just short of 90 s checks that the event reports the time in whole seconds, as
        // 90.
        run.Host.RunUntil(() => run.Elapsed >= 89.8f, 100);
        run.Host.Press(Key.Escape);
        run.Host.ClickOrFail("PanelGamePause/BtQuit");
        Assert.Equal(PageManager.Page.game, run.Pm.nowPage); // the choice acts once the panel has gone
        run.app.Settle();
        Assert.Equal(PageManager.Page.home, run.Pm.nowPage);
        Assert.False(run.Host.IsActive("PageGame"));
        Assert.Empty(run.Gc.HistoryData);
        var quit = Assert.Single(run.Analytics.Named("level_quit"));
        Assert.Equal("kraepelin_12.5", quit["level_name"]);
        Assert.Equal("90", quit["end_time"]);

        // Nothing comes later either: the run's routines ended with the page.
        run.Host.RunSeconds(700);
        Assert.Empty(run.Gc.HistoryData);
        Assert.Equal(PageManager.Page.home, run.Pm.nowPage);
    }

    /// <summary>
    /// Zero covers a run with no answers at all, five a run with only wrong ones; both must end as
    /// a failed level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_run_without_a_correct_answer_goes_home_and_stores_nothing(int xWrong)
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        AnswerWrong(run, xWrong);
        Assert.Equal(xWrong, run.FalseCount);
        run.Host.RunUntil(() => run.Game.isGameOver, 61);
        run.Host.RunSeconds(1);
        run.app.Settle();
        Assert.Equal(PageManager.Page.home, run.Pm.nowPage);
        Assert.Empty(run.Gc.HistoryData);
        Assert.Empty(run.Gc.HistoryResult);
        Assert.Single(run.Analytics.Named("level_fail"), e => (string)e["level_name"] == "pauli_1");
        Assert.Empty(run.Analytics.Named("level_complete"));
    }

    [Fact]
    public void A_run_left_in_its_first_half_second_still_shows_the_full_length_at_the_next_start()
    {
        using var run = new TestRunHarness();
        run.OpenAndStart();
        run.Host.Step();
        Assert.Equal("01:00", run.StopWatchShown);
        run.Host.Press(Key.Escape);
        run.Host.ClickOrFail("PanelGamePause/BtRestart");
        run.Host.RunUntil(() => run.Game.isGameOver, 1);
        Assert.True(run.Pm.nowPage == PageManager.Page.game);

        run.StartRun();
        // Checked before a frame has run as well as after one, so a time left over from the
        // abandoned run would show.
        Assert.Equal("01:00", run.StopWatchShown);
        run.Host.Step();
        Assert.Equal("01:00", run.StopWatchShown);
    }

    [Fact]
    public void Enter_twice_on_the_instructions_starts_one_countdown()
    {
        using var run = new TestRunHarness();
        run.OpenTestPage();
        run.Host.Press(Key.Enter);
        run.Host.Press(Key.Enter);
        // The countdown takes 3 s, so 3.2 s is just past the start of the run.
        run.Host.RunSeconds(3.2);
        Assert.False(run.Game.isGameOver);
        Assert.Single(run.Analytics.Named("level_start"));
        // A second countdown would end shortly after the first and set a new start time; an
        // unchanged value one second later rules that out.
        float start = run.Game.startTime;
        run.Host.RunSeconds(1);
        Assert.Equal(start, run.Game.startTime);
    }
}
