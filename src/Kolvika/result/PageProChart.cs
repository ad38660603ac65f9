using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The detailed result of one stored test: a summary and two pages for each score, under a
/// header of five tabs. Each content is filled the first time it shows during a visit.
/// </summary>
public sealed class PageProChart : Behaviour
{
    public enum Content
    {
        none = 0, summary = 1, speed1 = 2, speed2 = 3, accuracy1 = 4, accuracy2 = 5,
        constancy1 = 6, constancy2 = 7, endurance1 = 8, endurance2 = 9,
    }

    public Content nowContent = Content.none;
    public int historyDataIndex;
    public bool contentSummaryLoad;
    public bool contentSpeed1Load;
    public bool contentSpeed2Load;
    public bool contentAccuracy1Load;
    public bool contentAccuracy2Load;
    public bool contentConstancy1Load;
    public bool contentConstancy2Load;
    public bool contentEndurance1Load;
    public bool contentEndurance2Load;

    // Placed by the view builder.
    public Label textTestInfo = null!;
    public ProChartHeader proChartHeader = null!;
    public ProCartSumary contentSummary = null!;
    public ProChartSpeed1 contentSpeed1 = null!;
    public ProChartSpeed2 contentSpeed2 = null!;
    public ProChartAccuracy1 contentAccuracy1 = null!;
    public ProChartAccuracy2 contentAccuracy2 = null!;
    public ProChartConstancy1 contentConstancy1 = null!;
    public ProChartConstancy2 contentConstancy2 = null!;
    public ProChartEndurance1 contentEndurance1 = null!;
    public ProChartEndurance2 contentEndurance2 = null!;

    /// <summary>Whether the index names a stored test; the page shows zeros otherwise.</summary>
    public bool HasEntry => StoredEntry.Exists(historyDataIndex);
    public List<AnsweredQuestion> HistoryData => StoredEntry.Data(historyDataIndex);
    public GameResult HistoryResult => StoredEntry.Result(historyDataIndex);
    public string HistoryTime => StoredEntry.Time(historyDataIndex);

    public void Show(int xHistoryDataIndex)
    {
        historyDataIndex = xHistoryDataIndex;
        ShareSubject.current = ShareSubject.Test(historyDataIndex);
        contentSummaryLoad = false;
        contentSpeed1Load = false;
        contentSpeed2Load = false;
        contentAccuracy1Load = false;
        contentAccuracy2Load = false;
        contentConstancy1Load = false;
        contentConstancy2Load = false;
        contentEndurance1Load = false;
        contentEndurance2Load = false;
        ShowContentSummary();
        textTestInfo.Text = TestInfo(TextManager.instance?.language);
    }

    /// <summary>"Pauli - 1 minute | 22 Dec 2026 09:00": the result page's header, in its order.</summary>
    string TestInfo(GameLanguage? xLanguage)
    {
        if (xLanguage == null || !HasEntry) return HistoryTime;
        var result = HistoryResult;
        return PageStandardChart.Header(xLanguage, Int(result, 4), Int(result, 3), SheetRecord.IsSheet(result), HistoryTime);
    }

    // A damaged entry may carry short arrays; a missing slot reads as 0.
    static int Int(GameResult xResult, int xSlot) => xResult.resultInt is { } a && xSlot < a.Length ? a[xSlot] : 0;
    static float Float(GameResult xResult, int xSlot) => xResult.resultFloat is { } a && xSlot < a.Length ? a[xSlot] : 0f;

    // ---- the nine contents ----

    public void ShowContentSummary()
    {
        if (!Switch(Content.summary, ProChartHeader.Header.summary, contentSummary, contentSummaryLoad)) return;
        var r = HistoryResult;
        contentSummary.Show(Float(r, 9), Float(r, 13), Float(r, 10), Float(r, 12));
        contentSummary.ShowReading(r, HistoryData, TextManager.instance?.language);
        contentSummaryLoad = true;
    }

    public void ShowContentSpeed1()
    {
        if (!Switch(Content.speed1, ProChartHeader.Header.panker, contentSpeed1, contentSpeed1Load)) return;
        var r = HistoryResult;
        contentSpeed1.Show(Int(r, 6), Float(r, 3), HistoryData);
        contentSpeed1Load = true;
    }

    public void ShowContentSpeed2()
    {
        if (!Switch(Content.speed2, ProChartHeader.Header.panker, contentSpeed2, contentSpeed2Load)) return;
        var r = HistoryResult;
        contentSpeed2.Show(Float(r, 7), Float(r, 9));
        contentSpeed2Load = true;
    }

    public void ShowContentAccuracy1()
    {
        if (!Switch(Content.accuracy1, ProChartHeader.Header.tianker, contentAccuracy1, contentAccuracy1Load)) return;
        var r = HistoryResult;
        contentAccuracy1.Show(Int(r, 7), HistoryData, Float(r, 3));
        contentAccuracy1Load = true;
    }

    public void ShowContentAccuracy2()
    {
        if (!Switch(Content.accuracy2, ProChartHeader.Header.tianker, contentAccuracy2, contentAccuracy2Load)) return;
        var r = HistoryResult;
        contentAccuracy2.Show(Int(r, 7), Float(r, 13), Int(r, 3));
        contentAccuracy2Load = true;
    }

    public void ShowContentConstancy1()
    {
        if (!Switch(Content.constancy1, ProChartHeader.Header.janker, contentConstancy1, contentConstancy1Load)) return;
        var r = HistoryResult;
        contentConstancy1.Show(Int(r, 9), Int(r, 10));
        contentConstancy1Load = true;
    }

    public void ShowContentConstancy2()
    {
        if (!Switch(Content.constancy2, ProChartHeader.Header.janker, contentConstancy2, contentConstancy2Load)) return;
        var r = HistoryResult;
        contentConstancy2.Show(Int(r, 11), Float(r, 10));
        contentConstancy2Load = true;
    }

    public void ShowContentEndurance1()
    {
        if (!Switch(Content.endurance1, ProChartHeader.Header.hanker, contentEndurance1, contentEndurance1Load)) return;
        var r = HistoryResult;
        contentEndurance1.Show(HistoryData, Float(r, 15), Float(r, 14), Float(r, 11), Float(r, 3));
        contentEndurance1Load = true;
    }

    public void ShowContentEndurance2()
    {
        if (!Switch(Content.endurance2, ProChartHeader.Header.hanker, contentEndurance2, contentEndurance2Load)) return;
        var r = HistoryResult;
        contentEndurance2.Show(Float(r, 11), Float(r, 12), ProChartText.Slices(HistoryData, 15f, true).Count > 1);
        contentEndurance2Load = true;
    }

    /// <summary>Marks the tab, shows the content alone; returns whether it still needs filling.</summary>
    bool Switch(Content xContent, ProChartHeader.Header xTab, Behaviour xObject, bool xLoaded)
    {
        proChartHeader.SetProChartHeader(xTab);
        // A keyboard user who pressed a content's next or back button keeps a place on the card:
        // the focus moves to the page button of the content shown next, instead of being lost.
        var shown = ContentObject(nowContent);
        bool focusOnCard = shown != null && Scene?.FocusedButton is { } focused && Within(focused.Node, shown.Node);
        ClearContent();
        xObject.Node.SetActive(true);
        nowContent = xContent;
        if (focusOnCard)
        {
            var pageButton = xObject.Node.GetComponentsInChildren<Button>(includeInactive: false).FirstOrDefault(b => b.Node.ActiveInHierarchy && b.Interactable);
            if (pageButton != null) Scene!.Focus(pageButton);
        }
        return !xLoaded;
    }

    static bool Within(Node xNode, Node xAncestor)
    {
        for (var n = xNode; n != null; n = n.Parent)
            if (n == xAncestor) return true;
        return false;
    }

    void ClearContent()
    {
        var shown = ContentObject(nowContent);
        if (shown != null) shown.Node.SetActive(false);
        else
        {
            for (var c = Content.summary; c <= Content.endurance2; c++) ContentObject(c)!.Node.SetActive(false);
        }
        nowContent = Content.none;
    }

    Behaviour? ContentObject(Content xContent) => xContent switch
    {
        Content.summary => contentSummary,
        Content.speed1 => contentSpeed1,
        Content.speed2 => contentSpeed2,
        Content.accuracy1 => contentAccuracy1,
        Content.accuracy2 => contentAccuracy2,
        Content.constancy1 => contentConstancy1,
        Content.constancy2 => contentConstancy2,
        Content.endurance1 => contentEndurance1,
        Content.endurance2 => contentEndurance2,
        _ => null,
    };

    /// <summary>The share panel, with this test's card and report to save.</summary>
    public void BtShareAction()
    {
        ShareSubject.current = ShareSubject.Test(historyDataIndex);
        FacebookGameManager.instance?.CallFBShare(() => { });
    }

    public void BtBackAction()
    {
        var pm = PageManager.instance;
        if (pm == null) return;
        // Only the boolean is passed: the fade keeps this entry's index from the fade that opened the page.
        if (pm.nowPage == PageManager.Page.proChartHistory) pm.FadeToBlack(PageManager.Page.chartHistory, false);
        else if (pm.nowPage == PageManager.Page.proChartEnd) pm.FadeToBlack(PageManager.Page.chartEnd, false);
    }
}
