using Kolvika.Engine;

namespace Kolvika;

/// <summary>The detailed result of one stored test.</summary>
public sealed class PageProChart : Behaviour
{
    public int historyDataIndex;

    public void Show(int xHistoryDataIndex) => historyDataIndex = xHistoryDataIndex;

    public void BtBackAction()
    {
        var pm = PageManager.instance;
        if (pm == null) return;
        pm.FadeToBlack(pm.nowPage == PageManager.Page.proChartEnd ? PageManager.Page.chartEnd : PageManager.Page.chartHistory, false);
    }
}
