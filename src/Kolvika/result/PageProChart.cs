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

    // Whether each content has been filled for the current entry, by content.
    readonly bool[] loaded = new bool[(int)Content.endurance2 + 1];

    public bool contentSummaryLoad { get => loaded[(int)Content.summary]; set => loaded[(int)Content.summary] = value; }
    public bool contentSpeed1Load { get => loaded[(int)Content.speed1]; set => loaded[(int)Content.speed1] = value; }
    public bool contentSpeed2Load { get => loaded[(int)Content.speed2]; set => loaded[(int)Content.speed2] = value; }
    public bool contentAccuracy1Load { get => loaded[(int)Content.accuracy1]; set => loaded[(int)Content.accuracy1] = value; }
    public bool contentAccuracy2Load { get => loaded[(int)Content.accuracy2]; set => loaded[(int)Content.accuracy2] = value; }
    public bool contentConstancy1Load { get => loaded[(int)Content.constancy1]; set => loaded[(int)Content.constancy1] = value; }
    public bool contentConstancy2Load { get => loaded[(int)Content.constancy2]; set => loaded[(int)Content.constancy2] = value; }
    public bool contentEndurance1Load { get => loaded[(int)Content.endurance1]; set => loaded[(int)Content.endurance1] = value; }
    public bool contentEndurance2Load { get => loaded[(int)Content.endurance2]; set => loaded[(int)Content.endurance2] = value; }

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
        Array.Clear(loaded);
        ShowContentSummary();
        textTestInfo.Text = TestInfo(TextManager.instance?.language);
    }

    /// <summary>"Pauli - 1 minute | 22 Dec 2026 09:00": the result page's header, in its order.</summary>
    string TestInfo(GameLanguage? xLanguage)
    {
        if (xLanguage == null || !HasEntry) return HistoryTime;
        var slots = HistoryResult.Slots();
        return PageStandardChart.Header(xLanguage, slots.typeId, slots.timeId, SheetRecord.IsSheet(HistoryResult), HistoryTime);
    }

    // ---- the nine contents ----

    public void ShowContentSummary() => ShowContent(Content.summary);
    public void ShowContentSpeed1() => ShowContent(Content.speed1);
    public void ShowContentSpeed2() => ShowContent(Content.speed2);
    public void ShowContentAccuracy1() => ShowContent(Content.accuracy1);
    public void ShowContentAccuracy2() => ShowContent(Content.accuracy2);
    public void ShowContentConstancy1() => ShowContent(Content.constancy1);
    public void ShowContentConstancy2() => ShowContent(Content.constancy2);
    public void ShowContentEndurance1() => ShowContent(Content.endurance1);
    public void ShowContentEndurance2() => ShowContent(Content.endurance2);

    /// <summary>Switches to a content, filling it from the entry the first time it shows during this visit.</summary>
    public void ShowContent(Content xContent)
    {
        if (ProChartContents.Of(xContent) is not { } row) return;
        if (!Switch(xContent, row.tab, row.objectOf(this), loaded[(int)xContent])) return;
        row.fill(this);
        loaded[(int)xContent] = true;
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
            foreach (var row in ProChartContents.all) row.objectOf(this).Node.SetActive(false);
        }
        nowContent = Content.none;
    }

    Behaviour? ContentObject(Content xContent) => ProChartContents.Of(xContent)?.objectOf(this);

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
