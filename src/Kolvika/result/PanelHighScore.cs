using Kolvika.Engine;

namespace Kolvika;

/// <summary>The congratulation on a best score for the test's length.</summary>
public sealed class PanelHighScore : PopupPanel
{
    public PageStandardChart pageStandardChart = null!;
    public Label panelContent = null!;
    public Label scoreValue = null!;

    public override void Show()
    {
        var lan = TextManager.instance?.language;
        var result = pageStandardChart.HistoryResult;
        if (lan != null)
        {
            panelContent.Text = KeepLengthTogether(TextManager.TextOf(lan, TestLengths.Of(result.Slots().timeId).Key("chartHighScoreContent")));
        }
        scoreValue.Text = TextFormat.Count(result.Slots().totalTrue);
        base.Show();
    }

    /// <summary>A number and the word after it ("1 menit") joined by a no-break space, so that a wrapped line never parts them.</summary>
    public static string KeepLengthTogether(string xText) => lengthSpace.Replace(xText, "\u00A0");

    static readonly System.Text.RegularExpressions.Regex lengthSpace = new(@"(?<=\d) (?=\p{L})", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public void BtOkAction()
    {
        GameAnalytics.ReportButtonStandardChartHighScore("ok");
        pageStandardChart.ClosePanelHighScore();
    }

    public void BtFacebookShareAction()
    {
        GameAnalytics.ReportButtonStandardChartHighScore("share");
        CallShare(FbShareCallBack);
    }

    // The social network's link share; without one the share ends at once.
    static void CallShare(VoidDelegate xDone)
    {
        var social = FacebookGameManager.instance;
        if (social == null) xDone();
        else social.CallFBShare(xDone);
    }

    /// <summary>The share has ended: the way goes on home, unless the congratulation was already left.</summary>
    public void FbShareCallBack()
    {
        if (pageStandardChart.activePanel != PageStandardChart.Panel.highScore) return;
        pageStandardChart.BtBackAction();
    }

    public override void ClosePanel()
    {
        PageManager.instance?.FadeToBlack(PageManager.Page.home);
        base.ClosePanel();
    }
}
