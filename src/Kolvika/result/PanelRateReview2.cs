/*
 * Keeps a yes or no and hands the closing to the page; the outcome is carried out in ClosePanel,
 * which stores the new status, starts the fade to the home page and, after a yes, opens the
 * program's page.
 */
namespace Kolvika;

/// <summary>The rating question: yes opens the program's page; no asks again after a new count of days and starts.</summary>
public sealed class PanelRateReview2 : PopupPanel
{
    public PageStandardChart pageStandardChart = null!;
    public bool answer;

    public void BtYesAction() => Choose(true);

    public void BtNoAction() => Choose(false);

    void Choose(bool xAnswer)
    {
        GameAnalytics.ReportButtonStandardChartReview2(xAnswer ? "yes" : "no");
        // ClosePanel branches on this field, so it must be set before the page is asked to close.
        answer = xAnswer;
        pageStandardChart.ClosePanelRateReview2();
    }

    public override void ClosePanel()
    {
        var gc = GameControl.instance!;
        var pm = PageManager.instance!;
        if (answer)
        {
            gc.RateReviewStatus = 1;
            gc.SaveData();
            pm.FadeToBlack(PageManager.Page.home);
            pm.OpenRateReviewPlayStore();
        }
        else
        {
            // Status and counter both change before SaveData, so that one save holds them
            // together.
            gc.RateReviewStatus = 0;
            gc.ClearAppOpenCounter();
            gc.SaveData();
            pm.FadeToBlack(PageManager.Page.home);
        }
        base.ClosePanel();
    }
}
