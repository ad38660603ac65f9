using Kolvika.Engine;

namespace Kolvika;

/// <summary>The result of one stored test.</summary>
public sealed class PageStandardChart : Behaviour
{
    public int historyDataIndex;
    public Node? btStart;

    public void ShowResult(int xHistoryDataIndex) => historyDataIndex = xHistoryDataIndex;

    public void ShowStartButton(bool xShow) => btStart?.SetActive(xShow);

    public void BtBackAction()
    {
        var pm = PageManager.instance;
        if (pm == null) return;
        if (pm.nowPage == PageManager.Page.chartHistory) pm.FadeToBlack(PageManager.Page.history, false);
        else pm.FadeToBlack(PageManager.Page.home);
    }
}
