using System.Globalization;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// How the scores develop over many tests: cards with the counts and each score's best, latest
/// and recent change, the chart of the four percentiles, and the personal bests of every length
/// and type. It shares the history page's two filters, so both pages always show the same choice.
/// </summary>
public sealed class PageProgress : Behaviour
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    // Placed by the view builder.
    public PageHistory pageHistory = null!;
    public Label txAllType = null!;
    public Label txAllTime = null!;
    public ScrollView scrollPage = null!;
    public Label txTestCount = null!;
    public Label txPracticeTime = null!;
    public Label txStreak = null!;
    public Label[] txBest = [];
    public Label[] txLatest = [];
    public Label[] txChange = [];
    public Image[] changeArrows = [];
    public ProgressChart chart = null!;
    public Node chartArea = null!;
    public Node emptyCard = null!;
    public Label txEmpty = null!;
    public Node pageContent = null!;
    public Node bestsCard = null!;
    public float bestsTop, bestsTopEmpty, bottomRoom;
    public Button[,] btBests = new Button[2, TestLengths.All.Count];
    public Label[,] txBestCount = new Label[2, TestLengths.All.Count];
    public Label[,] txBestDate = new Label[2, TestLengths.All.Count];
    public Color changeUp, changeDown, changeFlat, bestCell, emptyCell;

    public ProgressFigures? figures;

    static GameLanguage? Lan => TextManager.instance?.language;

    /// <summary>Entry from the navigation: a fresh look when asked, else the page as the user left it.</summary>
    public void Show(bool xRebuild)
    {
        if (xRebuild || figures == null) Refresh(true);
    }

    /// <summary>The record was replaced: an open page shows it at once, a page left for later on its next visit.</summary>
    public void RecordChanged()
    {
        if (Node.ActiveInHierarchy) Refresh(false);
        else figures = null;
    }

    /// <summary>Recomputes the figures for the history's filters and fills every card, the chart and the bests.</summary>
    public void Refresh(bool xToTop)
    {
        int type = pageHistory.historyType, time = pageHistory.historyTime;
        txAllType.Text = pageHistory.txAllType.Text;
        txAllTime.Text = pageHistory.txAllTime.Text;
        figures = ProgressFigures.Build(GameControl.instance, type, time, Services.LocalNow);
        ShareSubject.current = ShareSubject.Progress(type, time);
        if (xToTop) scrollPage.NormalizedPosition = new Vector2(0, 1);

        var lan = Lan;
        if (lan == null) return;
        txTestCount.Text = TextFormat.Count(figures.Count);
        txPracticeTime.Text = Duration(lan, figures.practiceSeconds);
        txStreak.Text = TextFormat.Count(figures.streakDays);
        for (int s = 0; s < ProgressFigures.scoreCount; s++)
        {
            txBest[s].Text = ValueText(figures.best[s]);
            txLatest[s].Text = ValueText(figures.latest[s]);
            ShowChange(s, figures.change[s], lan);
        }

        bool drawable = figures.Count >= 2;
        chartArea.SetActive(drawable);
        emptyCard.SetActive(!drawable);
        float top = drawable ? bestsTop : bestsTopEmpty;
        bestsCard.Y = -top;
        pageContent.Size = new Vector2(pageContent.Size.X, top + bottomRoom);
        txEmpty.Text = figures.Count == 0 ? lan.progressNoTest : lan.progressOneTest;
        chart.Show(figures);

        for (int t = 0; t < 2; t++)
        {
            for (int m = 0; m < TestLengths.All.Count; m++)
            {
                var best = figures.bests[t, m];
                btBests[t, m].Interactable = best != null;
                // An empty cell looks like the page beneath it: nothing to open.
                btBests[t, m].Node.GetComponent<Image>()!.Color = best != null ? bestCell : emptyCell;
                txBestCount[t, m].Text = best == null ? "-" : TextFormat.Count(best.totalTrue);
                txBestDate[t, m].Text = best == null ? "" : best.date is { } d ? ProgressChart.DateWithYear(lan, d) : lan.progressDateUnknown;
            }
        }
    }

    /// <summary>A percentile as written, or "-" where there is none.</summary>
    public static string ValueText(float xPercentile) => TextFormat.Percentile(xPercentile);

    void ShowChange(int xScore, float xChange, GameLanguage xLanguage)
    {
        var arrow = changeArrows[xScore];
        var label = txChange[xScore];
        if (float.IsNaN(xChange))
        {
            arrow.Node.SetActive(false);
            label.Text = xLanguage.progressNotEnough;
            label.Bold = false;
            label.FontSize = 12;
            return;
        }
        float rounded = ScoreMath.Round(xChange);
        arrow.Node.SetActive(true);
        label.Bold = true;
        label.FontSize = 16;
        if (rounded > 0)
        {
            label.Text = TextFormat.Signed(rounded, xLanguage);
            Mark(arrow, UiKit.icTriangle, 0);
            arrow.Color = changeUp;
        }
        else if (rounded < 0)
        {
            label.Text = TextFormat.Signed(rounded, xLanguage);
            Mark(arrow, UiKit.icTriangle, 180);
            arrow.Color = changeDown;
        }
        else
        {
            label.Text = "0";
            Mark(arrow, UiKit.icFlat, 0);
            arrow.Color = changeFlat;
        }
    }

    static void Mark(Image xImage, Sprite xShape, float xRotation)
    {
        xImage.Sprite = xShape;
        xImage.Node.Size = xShape == UiKit.icFlat ? new Vector2(14, 4) : new Vector2(14, 14);
        xImage.Node.Rotation = xRotation;
    }

    /// <summary>"1 h 5 min", "12 min 30 s", "120 h": at most two units, in the language's words; from 100 hours the hours alone fit the card.</summary>
    public static string Duration(GameLanguage xLanguage, double xSeconds)
    {
        long total = (long)Math.Round(Math.Max(0, xSeconds), MidpointRounding.ToEven);
        long hours = total / 3600, minutes = total % 3600 / 60, seconds = total % 60;
        string H(long v) => string.Format(inv, xLanguage.progressHours, v);
        string M(long v) => string.Format(inv, xLanguage.progressMinutes, v);
        string S(long v) => string.Format(inv, xLanguage.progressSeconds, v);
        if (hours >= 100) return H(hours);
        if (hours > 0) return minutes > 0 ? H(hours) + " " + M(minutes) : H(hours);
        if (minutes > 0) return seconds > 0 ? M(minutes) + " " + S(seconds) : M(minutes);
        return seconds > 0 ? S(seconds) : M(0);
    }

    // ---- filters: the history's own, so that both pages keep the same choice ----

    public void BtAllTypeAction()
    {
        pageHistory.BtAllTypeAction();
        pageHistory.ShowHistory();
        Refresh(false);
    }

    public void BtAllTimeAction()
    {
        pageHistory.BtAllTimeAction();
        pageHistory.ShowHistory();
        Refresh(false);
    }

    /// <summary>Opens the result page of a personal best; its back action returns here.</summary>
    public void BtBestAction(int xType, int xTime)
    {
        var best = figures?.bests[xType, xTime];
        var pm = PageManager.instance;
        if (best == null || pm == null) return;
        pm.chartHistoryBack = PageManager.Page.progress;
        pm.FadeToBlack(PageManager.Page.chartHistory, best.historyIndex);
    }

    public void BtBackAction() => PageManager.instance?.FadeToBlack(PageManager.Page.history, false);

    /// <summary>The share panel, with this page's report to save.</summary>
    public void BtShareAction()
    {
        ShareSubject.current = ShareSubject.Progress(pageHistory.historyType, pageHistory.historyTime);
        FacebookGameManager.instance?.CallFBShare(() => { });
    }
}
