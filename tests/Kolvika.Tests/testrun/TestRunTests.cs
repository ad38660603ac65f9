using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>Whole test runs through the real scene: keys, clock, counters, the stored entry.</summary>
public sealed class TestRunTests
{
    [Fact]
    public void A_one_minute_Pauli_run_by_keyboard_stores_every_answer_typed_while_it_ran()
    {
        using var run = new TestRunHarness();
        var host = run.Host;

        // Enter on home, Enter on the preparation page: the instructions are up.
        host.Press(Key.Enter);
        run.app.Settle();
        Assert.True(host.IsActive("PagePreparation"));
        host.Press(Key.Enter);
        run.app.Settle();
        Assert.True(host.IsActive("PageGame/PanelTutorial"));

        host.TypeDigits("123");
        host.Press(Key.Escape); // the back key does nothing while the instructions are up
        Assert.Equal(PageGame.Panel.tutorial, run.Game.nowPanel);
        host.Press(Key.Enter);
        Assert.Equal(1, run.Gc.SettingsTutorial);
        host.RunSeconds(1);
        host.TypeDigits("4567"); // during the countdown
        host.RunUntil(() => !run.Game.isGameOver, 3);
        Assert.Equal(0, run.TrueCount + run.FalseCount);
        Assert.Single(run.Analytics.Named("level_start"), e => (string)e["level_name"] == "pauli_1");

        // Answer every fifth frame, one in four wrong, alternating top row and keypad; once two keys in one frame.
        var typed = new List<(float time, bool isTrue)>();
        int i = 0;
        while (!run.Game.isGameOver)
        {
            if (i % 5 != 0)
            {
                host.Step();
                i++;
                continue;
            }
            bool right = i % 20 != 15;
            int expected = run.Expected();
            int digit = right ? expected : (expected + 1) % 10;
            if (i == 500)
            {
                // The second key is judged against the next pair: slots 4 and 5 before the column moves.
                int wrongNext = (run.DigitAt(4) + run.DigitAt(5) + 1) % 10;
                host.Press(TestRunHarness.DigitKey(digit), TestRunHarness.DigitKey(wrongNext, true));
                typed.Add((run.Elapsed, right));
                typed.Add((run.Elapsed, false));
            }
            else
            {
                host.Press(TestRunHarness.DigitKey(digit, i % 10 == 0));
                // A key in the frame whose clock step ended the run is refused.
                if (!run.Game.isGameOver) typed.Add((run.Elapsed, right));
            }
            i++;
        }
        Assert.Equal(typed.Count(t => t.isTrue), run.TrueCount);
        Assert.Equal(typed.Count(t => !t.isTrue), run.FalseCount);
        Assert.Equal("Stop", host.Label("PageGame/gameTimerInfo"));

        host.TypeDigits("89"); // during the "Stop" second
        host.RunSeconds(1);
        run.app.Settle();

        Assert.Equal(PageManager.Page.chartEnd, run.Pm.nowPage);
        Assert.True(host.IsActive("PageStandardChart"));
        Assert.Equal(0, run.Pm.fadeToBlack.intParam);
        var answers = Assert.Single(run.Gc.HistoryData);
        Assert.Equal(typed.Select(t => t.isTrue), answers.Select(a => a.isTrue));
        for (int k = 0; k < typed.Count; k++) Assert.Equal(typed[k].time, answers[k].time, 4);
        Assert.All(answers, a => Assert.InRange(a.time, 0.01f, 59.5f));
        var result = Assert.Single(run.Gc.HistoryResult);
        Assert.Equal(typed.Count(t => t.isTrue), result.resultInt[6]);
        Assert.Equal(typed.Count(t => !t.isTrue), result.resultInt[7]);
        Assert.Equal(typed.Count, result.resultInt[8]);
        Assert.Equal(0, result.resultInt[3]);
        Assert.Equal(0, result.resultInt[4]);
        Assert.Equal(60f, result.resultFloat[3]);
        var complete = Assert.Single(run.Analytics.Named("level_complete"));
        Assert.Equal("pauli_1", complete["level_name"]);
        Assert.Equal(8, complete["version"]);
        Assert.Empty(run.Analytics.Named("level_fail"));

        // The entry is in the file: a fresh start reads it back.
        using var again = new AppHarness(run.app.dataDir);
        Assert.Equal(typed.Count, Assert.Single(again.Gc.HistoryData).Count);
    }

    [Fact]
    public void The_stopwatch_shows_the_full_length_through_the_countdown_and_ends_the_run_at_half_a_second()
    {
        using var run = new TestRunHarness();
        run.Gc.SettingsTutorial = 1;
        run.OpenTestPage();
        Assert.Equal("01:00", run.StopWatchShown);
        run.Host.RunSeconds(1.5); // the countdown began with the page, halfway through the fade
        Assert.Equal("01:00", run.StopWatchShown);
        Assert.Equal("1", run.Host.Label("PageGame/gameTimerInfo"));
        run.Host.RunUntil(() => !run.Game.isGameOver, 2);
        Assert.False(run.Host.IsActive("PageGame/TimerInfo"));

        run.Host.Step();
        Assert.Equal("01:00", run.StopWatchShown);
        run.Host.RunUntil(() => run.Elapsed >= 0.46f);
        Assert.Equal("01:00", run.StopWatchShown);
        run.Host.RunUntil(() => run.Elapsed >= 0.54f);
        Assert.Equal("00:59", run.StopWatchShown);
        run.Host.RunUntil(() => run.Elapsed >= 30.54f, 40);
        Assert.Equal("00:29", run.StopWatchShown);

        // The last moments: a key just before 59.5 s counts, the clock then ends the run.
        run.Host.RunUntil(() => run.Elapsed >= 59.46f, 40);
        run.Host.Press(TestRunHarness.DigitKey(run.Expected()));
        Assert.Equal(1, run.TrueCount);
        run.Host.RunUntil(() => run.Game.isGameOver, 1);
        Assert.InRange(run.Elapsed, 59.47f, 59.53f);
        Assert.Equal("00:00", run.StopWatchShown);
        Assert.Equal("Stop", run.Host.Label("PageGame/gameTimerInfo"));
        run.Host.Press(TestRunHarness.DigitKey(run.Expected()));
        Assert.Equal(1, run.TrueCount);
        run.Host.RunSeconds(1.5);
        Assert.InRange(Assert.Single(Assert.Single(run.Gc.HistoryData)).time, 59.45f, 59.5f);
    }
}
