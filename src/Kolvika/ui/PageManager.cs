using Kolvika.Engine;

namespace Kolvika;

/// <summary>Owns the pages: switches them through the fade, hands them their parameter, routes the back key.</summary>
public sealed class PageManager : Behaviour
{
    public enum Page
    {
        none = 0,
        home = 1,
        history = 2,
        preparation = 4,
        game = 5,
        chartEnd = 6,
        chartHistory = 7,
        proChartEnd = 9,
        proChartHistory = 10,
        progress = 13,
    }

    /// <summary>The program's own page, where the rating and feedback prompts lead.</summary>
    public string storePageUrl = Kolvika.Cards.ProgramPage.Address;

    public static PageManager? instance;

    public PageHome pageHome = null!;
    public PageHistory pageHistory = null!;
    public PagePreparation pagePreparation = null!;
    public PageGame pageGame = null!;
    public PageStandardChart pageStandardChart = null!;
    public PageProChart pageProChart = null!;
    public PageProgress pageProgress = null!;
    /// <summary>Where the result page of a history entry goes back to: the history, or the progress page that opened it.</summary>
    public Page chartHistoryBack = Page.history;
    public FadeToBlack fadeToBlack = null!;
    /// <summary>Panels drawn over every page (a service's sign-in or share); one that is up takes the back key itself.</summary>
    public readonly List<Node> overlayPanels = new();
    public float screenOpenTime;
    public Page nowPage;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy();
            return;
        }
        instance = this;
        nowPage = Page.none;
    }

    protected override void Start()
    {
        ClearPage();
        ShowPageHome();
        nowPage = Page.home;
        screenOpenTime = Clock.Time;
        GameAnalytics.ReportScreenVisit(Page.home, Page.none, 0f);
    }

    /// <summary>The page's panels put away while a panel over every page stands in their place.</summary>
    public readonly List<PopupPanel> coveredPanels = new();

    protected override void Update()
    {
        // The services' own screens, over every page, take the back key themselves.
        bool overlayUp = overlayPanels.Exists(p => p.ActiveSelf);
        if (Input.GetKeyDown(Key.Escape) && !overlayUp) BackAction();
        CoverPanels(overlayUp);
    }

    /// <summary>
    /// A sign-in or share opened from a page's panel (the settings' games button, say) replaces that
    /// panel instead of stacking a second veil on it; the panel comes back as it was once it has gone.
    /// </summary>
    void CoverPanels(bool xOverlayUp)
    {
        if (xOverlayUp)
        {
            foreach (var panel in Pages().SelectMany(p => p.Node.GetComponentsInChildren<PopupPanel>(includeInactive: false)).ToList())
            {
                if (!panel.IsUp || coveredPanels.Contains(panel)) continue;
                coveredPanels.Add(panel);
                panel.Cover();
            }
            return;
        }
        if (coveredPanels.Count == 0) return;
        foreach (var panel in coveredPanels) panel.Uncover();
        coveredPanels.Clear();
    }

    IEnumerable<Behaviour> Pages() => [pageHome, pageHistory, pagePreparation, pageGame, pageStandardChart, pageProChart, pageProgress];

    void BackAction()
    {
        switch (nowPage)
        {
            case Page.home: pageHome.BtBackAction(); break;
            case Page.history: pageHistory.BtBackAction(); break;
            case Page.preparation: pagePreparation.BtBackAction(); break;
            case Page.game: pageGame.BtBackAction(); break;
            case Page.chartEnd or Page.chartHistory: pageStandardChart.BtBackAction(); break;
            case Page.proChartEnd or Page.proChartHistory: pageProChart.BtBackAction(); break;
            case Page.progress: pageProgress.BtBackAction(); break;
        }
    }

    public void FadeToBlack(Page xNextPage) => fadeToBlack.Show(xNextPage, false);

    public void FadeToBlack(Page xNextPage, int xParam) => fadeToBlack.Show(xNextPage, xParam);

    public void FadeToBlack(Page xNextPage, bool xParam) => fadeToBlack.Show(xNextPage, xParam);

    public void ShowPange(Page xPage, bool xBoolParam, int xIntParam)
    {
        GameAnalytics.ReportScreenVisit(xPage, nowPage, Clock.Time - screenOpenTime);
        screenOpenTime = Clock.Time;
        ClearPage();
        // A page left has closed its panels, the ones put aside too.
        foreach (var panel in coveredPanels) panel.Forget();
        coveredPanels.Clear();
        nowPage = xPage;
        switch (xPage)
        {
            case Page.home: ShowPageHome(); break;
            case Page.history: ShowPageHistory(xBoolParam); break;
            case Page.preparation: ShowPagePreparation(); break;
            case Page.game: ShowPageGame(); break;
            case Page.chartEnd: ShowPageChart(xIntParam, true); break;
            case Page.chartHistory: ShowPageChart(xIntParam, false); break;
            case Page.proChartEnd or Page.proChartHistory: ShowPageProChart(xIntParam); break;
            case Page.progress: ShowPageProgress(xBoolParam); break;
        }
    }

    public void ClearPage()
    {
        switch (nowPage)
        {
            case Page.none:
                pageHome.Node.SetActive(false);
                pageHistory.Node.SetActive(false);
                pagePreparation.Node.SetActive(false);
                pageGame.Node.SetActive(false);
                pageStandardChart.Node.SetActive(false);
                pageProChart.Node.SetActive(false);
                pageProgress.Node.SetActive(false);
                break;
            case Page.home: pageHome.Node.SetActive(false); break;
            case Page.history: pageHistory.Node.SetActive(false); break;
            case Page.preparation: pagePreparation.Node.SetActive(false); break;
            case Page.game: pageGame.Node.SetActive(false); break;
            case Page.chartEnd or Page.chartHistory: pageStandardChart.Node.SetActive(false); break;
            case Page.proChartEnd or Page.proChartHistory: pageProChart.Node.SetActive(false); break;
            case Page.progress: pageProgress.Node.SetActive(false); break;
        }
    }

    public void ShowPageHome()
    {
        pageHome.Node.SetActive(true);
        pageHome.Show();
    }

    public void ShowPageHistory(bool xReset)
    {
        pageHistory.Node.SetActive(true);
        // A result page opened from here goes back here, whoever opened one before.
        chartHistoryBack = Page.history;
        if (xReset) pageHistory.ResetFilters();
        // Back from the result page, which may have recomputed the entry it showed.
        else pageHistory.RefreshEntry(pageStandardChart.historyDataIndex);
    }

    public void ShowPageProgress(bool xRebuild)
    {
        pageProgress.Node.SetActive(true);
        pageProgress.Show(xRebuild);
    }

    public void ShowPagePreparation()
    {
        pagePreparation.Node.SetActive(true);
        pagePreparation.Show();
    }

    public void ShowPageGame()
    {
        pageGame.Node.SetActive(true);
        pageGame.GameInit();
    }

    public void ShowPageChart(int xHistoryDataIndex, bool xShowStart)
    {
        pageStandardChart.Node.SetActive(true);
        pageStandardChart.ShowResult(xHistoryDataIndex);
        pageStandardChart.ShowStartButton(xShowStart);
    }

    public void ShowPageProChart(int xHistoryDataIndex)
    {
        pageProChart.Node.SetActive(true);
        pageProChart.Show(xHistoryDataIndex);
    }

    public void OpenRateReviewPlayStore() => Services.OpenUrl(storePageUrl);
}
