namespace Kolvika;

/// <summary>
/// The pause panel of a running test: resume, restart or quit. The button only records the
/// choice and starts the closing animation; the choice acts once the panel has gone.
/// The test clock keeps running meanwhile.
/// </summary>
public sealed class PanelGamePause : PopupPanel
{
    /// <summary>1 resume, 2 restart, 3 quit: the button that hid the panel last.</summary>
    public int action;
    public PageGame pageGame = null!;

    public void BtResume()
    {
        action = 1;
        Hide();
    }

    public void BtRestart()
    {
        action = 2;
        Hide();
    }

    public void BtQuit()
    {
        action = 3;
        Hide();
    }

    public override void ClosePanel()
    {
        // Once the time is up the finished test is stored and shown: a late quit or restart only closes the panel.
        if (pageGame.TimeIsUp && action is 2 or 3) action = 1;
        switch (action)
        {
            case 3:
                GameAnalytics.ReportGameQuit(pageGame.RunStartTime);
                pageGame.EndRun();
                PageManager.instance?.FadeToBlack(PageManager.Page.home);
                break;
            case 2:
                GameAnalytics.ReportGameRestart(pageGame.RunStartTime);
                pageGame.EndRun();
                pageGame.BtRestartAction();
                break;
            case 1:
                pageGame.ClearPanel();
                break;
        }
        base.ClosePanel();
    }
}
