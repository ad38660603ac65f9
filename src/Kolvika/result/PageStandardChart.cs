using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The result of one stored test: header, the four scores with their classes, the totals, and the
/// answers per time slice as a bar chart or a table.
/// </summary>
public sealed class PageStandardChart : Behaviour
{
    /// <summary>The after-test prompt that is open.</summary>
    public enum Panel { none = 0, googlePlay = 1, highScore = 2, rateReview1 = 3, rateReview2 = 4, rateReview3 = 5 }


    public int historyDataIndex;
    public List<int> totalTrue = new() { 0 };
    public List<int> totalFalse = new() { 0 };
    public int resultTime;
    public int resultType;
    public Panel activePanel = Panel.none;
    public ResultRow[] resultRowsList = [];
    public BarChart[] resultBarList = [];

    // Placed by the view builder.
    public Node btStart = null!;
    public Label txTime = null!;
    public Label txType = null!;
    public Node tableContent = null!;
    public ScrollView scrollTable = null!;
    public Node resultRowContainer = null!;
    /// <summary>Adds one more row to the container it is given.</summary>
    public Func<Node, ResultRow> resultRowTemplate = null!;
    public Node chartContent = null!;
    public ScrollView scrollChart = null!;
    /// <summary>The arrows at the chart's left and right edges, shown where bars lie beyond them.</summary>
    public Node arrowLeft = null!, arrowRight = null!;
    /// <summary>How far a bar's slice label reaches beyond the bar on either side.</summary>
    public float barOverhang = 6f;
    /// <summary>Where detail and share stand: with the start button, then without it.</summary>
    public float[] bottomRowX = [];
    public Node resultBarContainer = null!;
    /// <summary>Adds one more bar to the container it is given.</summary>
    public Func<Node, BarChart> resultBarTemplate = null!;
    public Label headerResult = null!;
    public Label resultSpeed = null!;
    public Label resultSpeedClass = null!;
    public Label resultAccuracy = null!;
    public Label resultAccuracyClass = null!;
    public Label resultConsistency = null!;
    public Label resultConsistencyClass = null!;
    public Label resultEndurance = null!;
    public Label resultEnduranceClass = null!;
    public Label resultTotalTrue = null!;
    public Label resultTotalFalse = null!;
    public Label lineX1 = null!;
    public Label lineX2 = null!;
    public Label lineX3 = null!;
    public Label lineX4 = null!;
    // The chips behind the class words, coloured by class.
    public Image resultSpeedChip = null!;
    public Image resultAccuracyChip = null!;
    public Image resultConsistencyChip = null!;
    public Image resultEnduranceChip = null!;
    // Captions of the detail and share buttons, set in the current language when an entry is shown.
    public Label txProChart = null!;
    public Label txShare = null!;
    /// <summary>The third view of a sheet test: the height reached in each column, with its trend.</summary>
    public WorkCurve workCurve = null!;

    // The after-test prompts.
    public PanelGooglePlayInvite panelGooglePlayInvite = null!;
    public PanelHighScore panelHighScore = null!;
    public PanelRateReview1 panelRateReview1 = null!;
    public PanelRateReview2 panelRateReview2 = null!;
    public PanelRateReview3 panelRateReview3 = null!;

    /// <summary>Whether the index names a stored test; the page shows an empty result otherwise.</summary>
    public bool HasEntry => StoredEntry.Exists(historyDataIndex);
    public List<AnsweredQuestion> HistoryData => StoredEntry.Data(historyDataIndex);
    public GameResult HistoryResult => StoredEntry.Result(historyDataIndex);
    public string HistoryTime => StoredEntry.Time(historyDataIndex);

    static GameLanguage? Lan => TextManager.instance?.language;

    // ---- showing an entry ----

    public void ShowResult(int xHistoryDataIndex)
    {
        ClearPanel();
        historyDataIndex = xHistoryDataIndex;
        ShareSubject.current = ShareSubject.Test(historyDataIndex);
        var gc = GameControl.instance;
        if (gc != null && HasEntry && HistoryResult.Slots().analyticsVersion < gc.analyticsVersion) gc.UpdateGameResult(historyDataIndex);

        SetTime(0);
        // A sheet test opens on its work curve, what the sheet is read for.
        SetType(SheetRecord.IsSheet(HasEntry ? HistoryResult : null) ? 2 : 0);
        Generate();

        var lan = Lan;
        var result = HistoryResult;
        headerResult.Text = HasEntry && lan != null ? Header(lan, result.Slots().typeId, result.Slots().timeId, SheetRecord.IsSheet(result), HistoryTime) : "";
        txProChart.Text = lan?.historyDetail ?? "";
        txShare.Text = lan?.chartHighScoreShare ?? "";
    }

    /// <summary>
    /// "Pauli - 1 minute | 22 Dec 2026 09:00", with " - Sheet" after the length for a sheet test:
    /// type, length and date, as the result and the detailed result page head them.
    /// </summary>
    public static string Header(GameLanguage xLanguage, int xTypeId, int xTimeId, bool xSheet, string xStoredTime) =>
        TypeAndLength(xLanguage, xTypeId, xTimeId) + (xSheet ? " - " + xLanguage.prepModeSheet : "") + " | " + TextFormat.StoredDate(xLanguage, xStoredTime);

    /// <summary>"Pauli - 1 minute": the test type and length in the current language, <paramref name="xBetween"/> between them.</summary>
    public static string TypeAndLength(GameLanguage xLanguage, int xTypeId, int xTimeId, string xBetween = " - ")
    {
        string type = xTypeId == 0 ? xLanguage.chartTypePauli : xLanguage.chartTypeKraepelin;
        string length = TextManager.TextOf(xLanguage, TestLengths.Of(xTimeId).Key("chartTimeMinute"));
        return type + xBetween + length;
    }

    /// <summary>The type and length, and for a sheet test its mode after them: "Kraepelin - 1 minute - Sheet".</summary>
    public static string TypeLengthAndMode(GameLanguage xLanguage, GameResult xResult, string xBetween = " - ") =>
        TypeAndLength(xLanguage, xResult.Slots().typeId, xResult.Slots().timeId, xBetween)
        + (SheetRecord.IsSheet(xResult) ? xBetween + xLanguage.prepModeSheet : "");

    public void ShowStartButton(bool xShow)
    {
        if (xShow) ShowBtStart();
        else HideBtStart();
    }

    public void ShowBtStart()
    {
        btStart.SetActive(true);
        PlaceBottomRow(true);
    }

    public void HideBtStart()
    {
        btStart.SetActive(false);
        PlaceBottomRow(false);
    }

    // Without the start button, detail and share stand centred instead of leaving its place empty.
    void PlaceBottomRow(bool xWithStart)
    {
        if (bottomRowX.Length < 4) return;
        txProChart.Node.Parent!.X = bottomRowX[xWithStart ? 0 : 2];
        txShare.Node.Parent!.X = bottomRowX[xWithStart ? 1 : 3];
    }

    /// <summary>
    /// Bars that the chart's edge would cut are left out, so that no count is ever cut in half, and
    /// an arrow at each edge where bars lie beyond it says that the chart scrolls that way.
    /// </summary>
    public void ShowChartEdges()
    {
        float width = scrollChart.Node.Size.X;
        float origin = chartContent.X + resultBarContainer.X;
        bool beforeLeft = false, beyondRight = false;
        foreach (var bar in resultBarList)
        {
            var node = bar.rtTotal;
            // The slice label under a bar is wider than the bar.
            float left = origin + node.X - barOverhang, right = origin + node.X + node.Size.X + barOverhang;
            bool whole = left >= -0.5f && right <= width + 0.5f;
            node.Alpha = whole ? 1f : 0f;
            if (whole) continue;
            if (left < 0) beforeLeft = true;
            else beyondRight = true;
        }
        arrowLeft.SetActive(beforeLeft);
        arrowRight.SetActive(beyondRight);
    }

    /// <summary>Makes the open after-test prompt invisible at once, without its closing animation or follow-up.</summary>
    public void ClearPanel()
    {
        PanelOf(activePanel)?.Node.SetActive(false);
        activePanel = Panel.none;
    }

    PopupPanel? PanelOf(Panel xPanel) => xPanel switch
    {
        Panel.googlePlay => panelGooglePlayInvite,
        Panel.highScore => panelHighScore,
        Panel.rateReview1 => panelRateReview1,
        Panel.rateReview2 => panelRateReview2,
        Panel.rateReview3 => panelRateReview3,
        _ => null,
    };

    // ---- after-test prompts ----

    void OpenPanel(Panel xPanel)
    {
        if (activePanel != Panel.none) return;
        activePanel = xPanel;
        PanelOf(xPanel)!.Show();
    }

    void ClosePanel(Panel xPanel)
    {
        PanelOf(xPanel)!.Hide();
        activePanel = Panel.none;
    }

    public void OpenPanelGooglePlay() => OpenPanel(Panel.googlePlay);
    public void OpenPanelHighScore() => OpenPanel(Panel.highScore);
    public void OpenPanelRateReview1() => OpenPanel(Panel.rateReview1);
    public void OpenPanelRateReview2() => OpenPanel(Panel.rateReview2);
    public void OpenPanelRateReview3() => OpenPanel(Panel.rateReview3);

    public void ClosePanelGooglePLay() => ClosePanel(Panel.googlePlay);
    public void ClosePanelHighScore() => ClosePanel(Panel.highScore);
    public void ClosePanelRateReview1() => ClosePanel(Panel.rateReview1);
    public void ClosePanelRateReview2() => ClosePanel(Panel.rateReview2);
    public void ClosePanelRateReview3() => ClosePanel(Panel.rateReview3);

    // A prompt still playing its closing animation has a follow-up on its way: the back key waits for it.
    bool PromptClosing =>
        activePanel == Panel.none && new PopupPanel?[] { panelGooglePlayInvite, panelHighScore, panelRateReview1, panelRateReview2, panelRateReview3 }
            .Any(p => p != null && p.Node.ActiveSelf);

    /// <summary>Leaving the result of a test that has just finished: one prompt at most, then home.</summary>
    void AfterTestFlow()
    {
        var gc = GameControl.instance;
        switch (activePanel)
        {
            case Panel.none:
                if (PromptClosing || gc == null) return;
                if (!gc.AskToLoginLoginGoogle && !gc.WasLoginGoogle && gc.HistoryResult.Count >= 1)
                {
                    gc.AskToLoginLoginGoogle = true;
                    gc.SaveData();
                    OpenPanelGooglePlay();
                }
                else if (gc.IsShowPanelHighScore()) OpenPanelHighScore();
                else if (gc.IsShowRateReviewApp()) OpenPanelRateReview1();
                else PageManager.instance?.FadeToBlack(PageManager.Page.home);
                break;
            case Panel.highScore:
                ClosePanelHighScore();
                break;
            case Panel.googlePlay:
                ClosePanelGooglePLay();
                break;
            // A rating question cannot be dismissed with the back key.
        }
    }

    // ---- options ----

    public void SetTime(int xResultTime)
    {
        resultTime = xResultTime;
        var lan = Lan;
        if (lan == null) return;
        // A choice past the table changes nothing shown.
        if ((uint)resultTime < (uint)ResultSlices.All.Count) txTime.Text = TextManager.TextOf(lan, ResultSlices.All[resultTime].textKey);
    }

    public void BtTimeAction() => SetTime(ResultSlices.Next(resultTime));

    public void SetType(int xResultType)
    {
        resultType = xResultType;
        var lan = Lan;
        if (resultType == 0) txType.Text = lan?.chartViewChart ?? "Chart";
        else if (resultType == 1) txType.Text = lan?.chartViewGrid ?? "Grid";
        else if (resultType == 2) txType.Text = lan?.chartViewCurve ?? "Curve";
    }

    public void BtTypeAction() => SetType(resultType == 0 ? 1 : resultType == 1 && SheetRecord.IsSheet(HasEntry ? HistoryResult : null) ? 2 : 0);

    static float SliceLength(int xResultTime) => ResultSlices.Of(xResultTime).seconds;

    /// <summary>Rebuilds the view the options ask for.</summary>
    public void Generate()
    {
        float sliceLength = SliceLength(resultTime);
        // The value axis stands beside the chart's scroll view, not in it: it comes and goes with the chart.
        lineX1.Node.Parent!.SetActive(resultType == 0);
        workCurve.Node.SetActive(resultType == 2);
        if (resultType == 2)
        {
            scrollChart.Node.SetActive(false);
            scrollTable.Node.SetActive(false);
            var result = HistoryResult;
            workCurve.Show(SheetRecord.Columns(result), SheetRecord.Left(result), result.Slots().typeId == 0, Lan);
            FillScores();
        }
        else if (resultType == 0)
        {
            scrollChart.Node.SetActive(true);
            scrollTable.Node.SetActive(false);
            BuildChart(sliceLength);
        }
        else
        {
            scrollChart.Node.SetActive(false);
            scrollTable.Node.SetActive(true);
            BuildTable(sliceLength);
        }
    }

    // ---- slices ----

    /// <summary>
    /// Counts the answers per slice. A new slice opens when an answer lies past the current end, at
    /// most one per answer, so a silent stretch leaves no empty slices behind it.
    /// </summary>
    void SliceAnswers(float xSliceLength)
    {
        totalTrue = new List<int>();
        totalFalse = new List<int>();
        AnswerSlices.Count(HistoryData, xSliceLength, totalTrue, totalFalse);
    }

    /// <summary>A slice boundary as minutes and seconds, "00:15"; an exclusive end is one second earlier.</summary>
    public string GetTime(float xChartTime, int xIndex, bool xInclude) => ProChartText.GetTime(xChartTime, xIndex, xInclude);

    /// <summary>The test's length in seconds: no slice ends after it.</summary>
    float TestTime => HistoryResult.Slots().testTime;

    // ---- chart ----

    void BuildChart(float xSliceLength)
    {
        SliceAnswers(xSliceLength);
        int slices = totalTrue.Count;
        float testTime = TestTime;

        int maximum = -1;
        for (int k = 0; k < slices; k++) maximum = Math.Max(maximum, totalTrue[k] + totalFalse[k]);

        // The axis runs to four round steps at or above the largest slice; the bars stand against it.
        int step = AxisStep(maximum);
        int top = 4 * step;
        lineX4.Text = TextFormat.Count(top);
        lineX3.Text = TextFormat.Count(3 * step);
        lineX2.Text = TextFormat.Count(2 * step);
        lineX1.Text = TextFormat.Count(step);

        scrollChart.NormalizedPosition = new Vector2(0, scrollChart.NormalizedPosition.Y);

        var bars = resultBarContainer.Children;
        int kept = bars.Count;
        resultBarList = new BarChart[slices];
        for (int k = 0; k < slices; k++)
        {
            var bar = k < kept ? bars[k].GetComponent<BarChart>()! : resultBarTemplate(resultBarContainer);
            bar.Node.SetActive(true);
            bar.Show(k, top, totalTrue[k] + totalFalse[k], totalTrue[k], ProChartText.GetTime(xSliceLength, k + 1, true, testTime));
            resultBarList[k] = bar;
        }
        for (int k = slices; k < kept; k++) bars[k].SetActive(false);

        chartContent.Size = new Vector2(45 + 30 * slices, chartContent.Size.Y);
        ShowChartEdges();
        FillScores();
    }

    /// <summary>
    /// The step of the count axis: the smallest round number (1 to 6 or 8; then 10, 15, 20, 25, 30,
    /// 40, 50, 60, 80 and so on by tens) that four times over reaches the largest slice, so that the
    /// labels read whole, even steps and the tallest bar stands higher than half the chart (once a
    /// slice holds more than two answers).
    /// </summary>
    public static int AxisStep(int xMaximum)
    {
        foreach (int step in smallSteps)
            if (4 * step >= xMaximum) return step;
        for (long scale = 1; ; scale *= 10)
            foreach (int mantissa in largeSteps)
                if (4 * mantissa * scale >= xMaximum) return (int)Math.Min(mantissa * scale, int.MaxValue);
    }

    static readonly int[] smallSteps = [1, 2, 3, 4, 5, 6, 8];
    static readonly int[] largeSteps = [10, 15, 20, 25, 30, 40, 50, 60, 80];

    void FillScores()
    {
        if (!HasEntry)
        {
            foreach (var label in new[] { resultSpeed, resultSpeedClass, resultAccuracy, resultAccuracyClass, resultConsistency, resultConsistencyClass, resultEndurance, resultEnduranceClass, resultTotalTrue, resultTotalFalse })
                label.Text = "";
            foreach (var chip in new[] { resultSpeedChip, resultAccuracyChip, resultConsistencyChip, resultEnduranceChip }) chip.Color = UiKit.grey;
            return;
        }
        var result = HistoryResult.Slots();
        float panker = result.pankerPersen_15s;
        float tianker = result.tiankerPersen_15s;
        float janker = result.jankerPersen_15s;
        float hanker = result.hankerPersen_15s;
        resultSpeed.Text = TextFormat.Percentile(panker);
        resultAccuracy.Text = TextFormat.Percentile(tianker);
        resultConsistency.Text = TextFormat.Percentile(janker);
        resultEndurance.Text = TextFormat.Percentile(hanker);
        resultSpeedClass.Text = StandartAnalytics.PankerClass(panker);
        resultAccuracyClass.Text = StandartAnalytics.TiankerClass(tianker);
        resultConsistencyClass.Text = StandartAnalytics.JankerClass(janker);
        resultEnduranceClass.Text = StandartAnalytics.HankerClass(hanker);
        resultSpeedChip.Color = ClassColor(panker);
        resultAccuracyChip.Color = ClassColor(tianker);
        resultConsistencyChip.Color = ClassColor(janker);
        resultEnduranceChip.Color = ClassColor(hanker);
        resultTotalTrue.Text = TextFormat.Count(result.totalTrue);
        resultTotalFalse.Text = TextFormat.Count(result.totalFalse);
    }

    // The same bounds as the class words.
    static Color ClassColor(float xPercentile) =>
        StandartAnalytics.ClassOf(xPercentile, UiKit.classLow, UiKit.classMedium, UiKit.classHigh);

    // ---- table ----

    void BuildTable(float xSliceLength)
    {
        SliceAnswers(xSliceLength);
        int slices = totalTrue.Count;
        float testTime = TestTime;

        scrollTable.NormalizedPosition = new Vector2(scrollTable.NormalizedPosition.X, 1);

        var rows = resultRowContainer.Children;
        int kept = rows.Count;
        resultRowsList = new ResultRow[slices];
        for (int k = 0; k < slices; k++)
        {
            var row = k < kept ? rows[k].GetComponent<ResultRow>()! : resultRowTemplate(resultRowContainer);
            row.Node.SetActive(true);
            int total = totalTrue[k] + totalFalse[k];
            row.Show(k, TextFormat.Count(k + 1), ProChartText.GetTime(xSliceLength, k, true, testTime), ProChartText.GetTime(xSliceLength, k + 1, false, testTime),
                TextFormat.Count(total), TextFormat.Count(totalTrue[k]), TextFormat.Count(totalFalse[k]));
            resultRowsList[k] = row;
        }
        for (int k = slices; k < kept; k++) rows[k].SetActive(false);

        tableContent.Size = new Vector2(tableContent.Size.X, 30 + 25 * slices);
    }

    // ---- buttons ----

    public void BtStartAction() => PageManager.instance?.FadeToBlack(PageManager.Page.game);

    public void BtProChartAction()
    {
        var pm = PageManager.instance;
        if (pm == null) return;
        pm.FadeToBlack(pm.nowPage == PageManager.Page.chartEnd ? PageManager.Page.proChartEnd : PageManager.Page.proChartHistory, historyDataIndex);
    }

    /// <summary>The share button: shares the app's page; the page does nothing with the outcome.</summary>
    public void BtFacebookShareAction() => FacebookGameManager.instance?.CallFBShare(FbShareCallBack);

    void FbShareCallBack() { }

    public void BtBackAction()
    {
        var pm = PageManager.instance;
        if (pm == null) return;
        if (pm.nowPage == PageManager.Page.chartEnd) AfterTestFlow();
        else pm.FadeToBlack(pm.chartHistoryBack, false);
    }
}
