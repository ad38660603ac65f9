using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>Quit or restart chosen on the pause panel while the countdown is still running.</summary>
public sealed class CountdownQuitTests
{
    [Theory]
    [InlineData("BtQuit", "level_quit")]
    [InlineData("BtRestart", "level_skip")]
    public void A_choice_in_the_last_moments_of_the_countdown_starts_no_run_and_ends_at_zero(string xButton, string xEvent)
    {
        using var run = new TestRunHarness();
        run.Gc.SettingsTutorial = 1;
        // A run before this one leaves an old start time behind.
        run.OpenAndStart();
        run.Host.Press(Key.Escape);
        run.app.Settle();
        run.Host.ClickOrFail("PanelGamePause/BtRestart");
        run.app.Settle();
        run.Analytics.events.Clear();

        // "Go." shows from 2.25 s; the run would start at 3 s, while the fade is still on its way.
        string go = run.app.Tm.language!.gameTimerInfoTextGo;
        run.Host.RunUntil(() => run.Host.IsActive("PageGame/TimerInfo") && run.Host.Label("PageGame/gameTimerInfo") == go, 5);
        run.Host.RunSeconds(0.4);
        run.Host.Press(Key.Escape);
        run.Host.ClickOrFail("PanelGamePause/" + xButton);
        run.Host.RunSeconds(0.2);
        var choice = Assert.Single(run.Analytics.Named(xEvent));
        Assert.Equal("0", choice["end_time"]);
        run.app.Settle();

        Assert.Empty(run.Analytics.Named("level_start"));
        Assert.True(run.Game.isGameOver);
    }
}
