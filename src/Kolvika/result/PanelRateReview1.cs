namespace Kolvika;

/// <summary>The first rating question: does the user enjoy the program? Yes leads to the rating, no to the feedback question.</summary>
public sealed class PanelRateReview1 : PopupPanel
{
    public PageStandardChart pageStandardChart = null!;
    public bool answer;

    public void BtYesAction() => Choose(true);

    public void BtNoAction() => Choose(false);

    void Choose(bool xAnswer)
    {
        GameAnalytics.ReportButtonStandardChartReview1(xAnswer ? "yes" : "no");
        answer = xAnswer;
        pageStandardChart.ClosePanelRateReview1();
    }

    public override void ClosePanel()
    {
        if (answer) pageStandardChart.OpenPanelRateReview2();
        else pageStandardChart.OpenPanelRateReview3();
        base.ClosePanel();
    }
}
