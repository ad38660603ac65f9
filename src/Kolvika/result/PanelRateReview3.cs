/*
 * Works in two steps: a button stores its answer and asks the page to close, then ClosePanel turns
 * that answer into a saved status and the fade to the home page, with the program's page opened
 * only after a yes.
 */
namespace Kolvika;

/// <summary>The feedback question: yes opens the program's page, no ends the rating dialogue for good.</summary>
public sealed class PanelRateReview3 : PopupPanel
{
    public PageStandardChart pageStandardChart = null!;
    public bool answer;

    public void BtYesAction() => Choose(true);

    public void BtNoAction() => Choose(false);

    void Choose(bool xAnswer)
    {
        GameAnalytics.ReportButtonStandardChartReview3(xAnswer ? "yes" : "no");
        answer = xAnswer;
        pageStandardChart.ClosePanelRateReview3();
    }

    public override void ClosePanel()
    {
        var gc = GameControl.instance!;
        var pm = PageManager.instance!;
        // A no stores -1 here, where the second question's no stores 0 and clears the counter of
        // starts.
        gc.RateReviewStatus = answer ? 1 : -1;
        gc.SaveData();
        pm.FadeToBlack(PageManager.Page.home);
        if (answer) pm.OpenRateReviewPlayStore();
        base.ClosePanel();
    }
}
