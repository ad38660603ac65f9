namespace Kolvika;

/// <summary>The invitation to sign in to the games service, offered once, after the very first test.</summary>
public sealed class PanelGooglePlayInvite : PopupPanel
{
    public PageStandardChart pageStandardChart = null!;

    public void BtYesAction()
    {
        GameAnalytics.ReportButtonStandardChartGooglePlay("yes");
        GoogleGameManager.instance?.BtSignInAction(GooglePlayLoginCallBack);
    }

    public void BtNoAction()
    {
        GameAnalytics.ReportButtonStandardChartGooglePlay("no");
        pageStandardChart.ClosePanelGooglePLay();
    }

    /// <summary>Whatever the outcome, the way goes on home; unless the user has already left the invitation meanwhile.</summary>
    public void GooglePlayLoginCallBack(bool xReturn)
    {
        if (pageStandardChart.activePanel != PageStandardChart.Panel.googlePlay) return;
        pageStandardChart.BtBackAction();
    }

    public override void ClosePanel()
    {
        PageManager.instance?.FadeToBlack(PageManager.Page.home);
        base.ClosePanel();
    }
}
