using Kolvika.Engine;

namespace Kolvika;

/// <summary>The filterable list of stored tests.</summary>
public sealed class PageHistory : Behaviour
{
    public int historyType = -1;
    public int historyTime = -1;

    /// <summary>Both filters back to all, their buttons updated, and the list rebuilt.</summary>
    public void ResetFilters()
    {
        historyType = -1;
        historyTime = -1;
        ShowHistory();
    }

    public void ShowHistory() { }

    public void BtBackAction() => PageManager.instance?.FadeToBlack(PageManager.Page.home);
}
