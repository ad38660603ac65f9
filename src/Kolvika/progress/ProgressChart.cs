using System.Globalization;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The chart of one score at a time, chosen with a segmented control in the four score colours:
/// each test a dot in the order taken, the first at the left, and the five-test average a bold
/// line through them. The segments double as the readout: each shows its score's value for the
/// selected test. Built from fixed pools of nodes that are re-filled only for the stretch that can
/// be seen, so a long history costs no more nodes or drawing than a short one. Dragging sideways
/// moves along the tests; the pointer or the arrow keys (while the chart has the focus) pick the
/// test whose values the readout shows.
/// </summary>
public sealed class ProgressChart : Behaviour
{
    public const float plotHeight = 150f;
    public const float dateStrip = 20f;
    public const float pad = 12f;
    public const float minPitch = 8f;
    /// <summary>Tests closer than this are thinned to every second (third...) dot; the average never is.</summary>
    public const float minPointGap = 7f;
    public const float minDateGap = 64f;
    /// <summary>A date label's width; with its year it needs more room.</summary>
    public const float dateWidth = 60f, dateWidthWithYear = 84f;
    public const int pool = 56;
    public const int datePool = 10;

    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    // Placed by the view builder.
    public Node viewport = null!;
    public Node content = null!;
    public Button button = null!;
    public Node guide = null!;
    public Image[] averageSegments = [];
    public Image[] dots = [];
    /// <summary>The selected test's dot, drawn larger over the others inside a white ring (its parent).</summary>
    public Image selectedDot = null!;
    public Label[] dateLabels = [];
    public Label readoutDate = null!;
    /// <summary>The four segments of the score choice, and in each its name and the selected test's value.</summary>
    public Button[] btScores = [];
    public Label[] scoreNames = [];
    public Label[] readoutValues = [];
    /// <summary>The chosen score's five-test average at the selected test.</summary>
    public Label readoutAverage = null!;
    public Color[] scoreColors = [];

    public ProgressFigures? figures;
    /// <summary>The score drawn: 0 speed, 1 accuracy, 2 constancy, 3 endurance.</summary>
    public int score;
    public float pitch;
    /// <summary>Every this many tests, counted back from the newest, a dot is drawn.</summary>
    public int thinStep = 1;
    public int dateStep = 1;
    /// <summary>Whether the dates under the chart carry their years: they do when the tests span more than a year.</summary>
    public bool datesWithYear;
    public float scrollX;
    public int selected = -1;
    /// <summary>The first and last test index the pools were last filled for.</summary>
    public int shownFirst = -1, shownLast = -1;

    bool pointerDown;
    float lastPointerX;

    float Width => viewport.Size.X;
    int Count => figures?.Count ?? 0;
    public float ContentWidth => Count <= 1 ? Width : 2 * pad + pitch * (Count - 1);
    public float MaxScroll => Math.Max(0f, ContentWidth - Width);

    public float PointX(int xIndex) => pad + pitch * xIndex;

    static float PointY(float xPercentile) => dateStrip + plotHeight * Math.Clamp(float.IsFinite(xPercentile) ? xPercentile : 0f, 0f, 100f) / 100f;

    /// <summary>Lays the chart out for new figures, scrolled to the newest test, which it selects.</summary>
    public void Show(ProgressFigures xFigures)
    {
        figures = xFigures;
        int n = xFigures.Count;
        float usable = Width - 2 * pad;
        pitch = n > 1 ? Math.Max(minPitch, usable / (n - 1)) : 0f;
        thinStep = pitch > 0 ? Math.Max(1, (int)MathF.Ceiling(minPointGap / pitch - 1e-4f)) : 1;
        datesWithYear = SpansMoreThanAYear(xFigures);
        float dateGap = minDateGap + (datesWithYear ? dateWidthWithYear - dateWidth : 0f);
        int dateEvery = pitch > 0 ? Math.Max(1, (int)MathF.Ceiling(dateGap / pitch - 1e-4f)) : 1;
        // Date labels sit on drawn dots.
        dateStep = (dateEvery + thinStep - 1) / thinStep * thinStep;
        content.Size = new Vector2(ContentWidth, content.Size.Y);
        ShowScoreChoice();
        shownFirst = shownLast = -1;
        pointerDown = false;
        selected = -1;
        ScrollTo(MaxScroll);
        Select(n - 1);
    }

    /// <summary>Draws another score; the view and the selected test stay where they are.</summary>
    public void ChooseScore(int xScore)
    {
        score = Math.Clamp(xScore, 0, ProgressFigures.scoreCount - 1);
        ShowScoreChoice();
        if (figures == null) return;
        shownFirst = shownLast = -1;
        ScrollTo(scrollX);
        Select(selected);
    }

    // The chosen segment solid in its score's colour with a check, the others white with a thin outline.
    void ShowScoreChoice()
    {
        for (int s = 0; s < btScores.Length; s++)
        {
            bool chosen = s == score;
            var node = btScores[s].Node;
            node.GetComponent<Image>()!.Color = chosen ? scoreColors[s] : UiKit.outline;
            node.Find("Face")!.GetComponent<Image>()!.Color = chosen ? scoreColors[s] : UiKit.card;
            node.Find("Check")!.SetActive(chosen);
            node.Find("Check/Mark")!.GetComponent<Image>()!.Color = scoreColors[s];
            scoreNames[s].Color = chosen ? UiKit.textOnButton : UiKit.text;
            readoutValues[s].Color = chosen ? UiKit.textOnButton : scoreColors[s];
        }
        var color = scoreColors[score];
        foreach (var segment in averageSegments) segment.Color = color;
        foreach (var dot in dots) dot.Color = color with { A = 170 };
        selectedDot.Color = color;
    }

    static bool SpansMoreThanAYear(ProgressFigures xFigures)
    {
        DateTime? first = null, last = null;
        foreach (var p in xFigures.points)
        {
            if (p.date is not { } d) continue;
            if (first == null || d < first) first = d;
            if (last == null || d > last) last = d;
        }
        return first is { } f && last is { } l && l > f.AddYears(1);
    }

    /// <summary>Moves the view along the tests; the pools follow when the visible stretch changes.</summary>
    public void ScrollTo(float xScroll)
    {
        scrollX = Math.Clamp(xScroll, 0f, MaxScroll);
        content.X = -scrollX;
        int n = Count;
        if (n < 2) { Fill(-1, -1); return; }
        int first = Math.Max(0, (int)MathF.Floor((scrollX - pad) / pitch));
        int last = Math.Min(n - 1, (int)MathF.Ceiling((scrollX + Width - pad) / pitch));
        if (first != shownFirst || last != shownLast) Fill(first, last);
    }

    bool IsDrawn(int xIndex) => (Count - 1 - xIndex) % thinStep == 0;

    void Fill(int xFirst, int xLast)
    {
        shownFirst = xFirst;
        shownLast = xLast;
        int n = Count;
        int used = 0, marks = 0;
        if (xFirst >= 0)
        {
            var avg = figures!.averages[score];
            for (int i = Math.Max(1, xFirst); i <= xLast && used < pool; i++)
            {
                if (float.IsNaN(avg[i - 1]) || float.IsNaN(avg[i])) continue;
                Segment(averageSegments[used++], new Vector2(PointX(i - 1), PointY(avg[i - 1])), new Vector2(PointX(i), PointY(avg[i])));
            }
            // Dots: from the drawn one at or before the first visible test to the one at or after the last.
            int start = xFirst;
            while (start > 0 && !IsDrawn(start)) start--;
            int end = xLast;
            while (end < n - 1 && !IsDrawn(end)) end++;
            for (int i = start; i <= end && marks < pool; i++)
            {
                // A missing value has no dot.
                float value = figures.points[i].percentiles[score];
                if (!IsDrawn(i) || float.IsNaN(value)) continue;
                Dot(dots[marks++], new Vector2(PointX(i), PointY(value)));
            }
        }
        for (int k = used; k < pool; k++) averageSegments[k].Node.SetActive(false);
        for (int k = marks; k < pool; k++) dots[k].Node.SetActive(false);

        int labels = 0;
        if (xFirst >= 0)
        {
            var lan = TextManager.instance?.language;
            float width = datesWithYear ? dateWidthWithYear : dateWidth;
            DateTime? previous = null;
            for (int i = xFirst; i <= xLast && labels < dateLabels.Length; i++)
            {
                if ((n - 1 - i) % dateStep != 0) continue;
                var label = dateLabels[labels++];
                label.Node.SetActive(true);
                label.Node.Size = label.Node.Size with { X = width };
                // Kept whole inside the chart's ends.
                label.Node.X = Math.Clamp(PointX(i), width / 2f, ContentWidth - width / 2f);
                var date = figures!.points[i].date?.Date;
                // A day is named once, under its first labelled test.
                label.Text = date is { } d && lan != null && d != previous ? (datesWithYear ? DateWithYear(lan, d) : ShortDate(lan, d)) : "";
                if (date != null) previous = date;
            }
        }
        for (int k = labels; k < dateLabels.Length; k++) dateLabels[k].Node.SetActive(false);
    }

    static void Segment(Image xImage, Vector2 xFrom, Vector2 xTo)
    {
        var node = xImage.Node;
        var d = xTo - xFrom;
        float thickness = node.Size.Y;
        // Half a thickness beyond each end, so that the joints between segments close.
        float length = d.Length() + thickness;
        node.SetActive(true);
        node.Size = new Vector2(length, thickness);
        node.Pivot = new Vector2(thickness / 2f / length, 0.5f);
        node.AnchoredPosition = xFrom;
        node.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    static void Dot(Image xImage, Vector2 xAt)
    {
        xImage.Node.SetActive(true);
        xImage.Node.AnchoredPosition = xAt;
    }

    /// <summary>Shows one test's values in the readout and marks it with the guide line.</summary>
    public void Select(int xIndex)
    {
        int n = Count;
        if (n == 0) { selected = -1; return; }
        xIndex = Math.Clamp(xIndex, 0, n - 1);
        selected = xIndex;
        guide.SetActive(n > 1);
        guide.X = PointX(xIndex);
        float value = figures!.points[xIndex].percentiles[score];
        // The dot sits in a white ring that stands it out from its neighbours.
        var mark = selectedDot.Node.Parent!;
        mark.SetActive(n > 1 && !float.IsNaN(value));
        mark.AnchoredPosition = new Vector2(PointX(xIndex), PointY(value));

        var lan = TextManager.instance?.language;
        if (lan == null) return;
        var point = figures!.points[xIndex];
        string when = point.date is { } d ? LongDate(lan, d) : lan.progressDateUnknown;
        var results = GameControl.instance?.HistoryResult;
        bool sheet = results != null && point.historyIndex < results.Count && SheetRecord.IsSheet(results[point.historyIndex]);
        readoutDate.Text = when + "  ·  " + PageStandardChart.TypeAndLength(lan, point.typeId, point.timeId) + (sheet ? " - " + lan.prepModeSheet : "");
        for (int s = 0; s < ProgressFigures.scoreCount; s++) readoutValues[s].Text = PageProgress.ValueText(point.percentiles[s]);
        float avg = figures.averages[score][xIndex];
        readoutAverage.Text = float.IsNaN(avg) ? "" : string.Format(inv, lan.progressAverage, TextFormat.Percentile(avg, lan));
    }

    /// <summary>Selects a test and moves the view so that it can be seen.</summary>
    public void SelectAndReveal(int xIndex)
    {
        if (Count == 0) return;
        Select(xIndex);
        float x = PointX(selected);
        if (x - pad < scrollX) ScrollTo(x - pad);
        else if (x + pad > scrollX + Width) ScrollTo(x + pad - Width);
    }

    /// <summary>The test nearest to a point of the canvas over the chart.</summary>
    public int IndexAt(Vector2 xCanvasPoint)
    {
        if (Count < 2) return Count - 1;
        float local = xCanvasPoint.X - viewport.WorldBounds.X + scrollX;
        return Math.Clamp((int)MathF.Round((local - pad) / pitch), 0, Count - 1);
    }

    bool Over(Vector2 xCanvasPoint) =>
        viewport.ActiveInHierarchy && viewport.Contains(xCanvasPoint) && viewport.VisibleThroughClips(xCanvasPoint);

    protected override void Update()
    {
        if (Count < 2) return;
        foreach (var e in Input.PointerEvents)
        {
            switch (e.Kind)
            {
                case PointerKind.Down:
                    pointerDown = Over(e.Position);
                    lastPointerX = e.Position.X;
                    if (pointerDown) Select(IndexAt(e.Position));
                    break;
                case PointerKind.Move:
                    // A sideways drag moves along the tests; the page's own scrolling takes the rest.
                    if (pointerDown)
                    {
                        ScrollTo(scrollX - (e.Position.X - lastPointerX));
                        lastPointerX = e.Position.X;
                    }
                    if (Over(e.Position)) Select(IndexAt(e.Position));
                    break;
                case PointerKind.Up:
                    pointerDown = false;
                    break;
            }
        }
        if (Scene!.FocusedButton == button)
        {
            foreach (var k in Input.KeysDown)
            {
                if (k.Key == Key.Left) SelectAndReveal(selected - 1);
                else if (k.Key == Key.Right) SelectAndReveal(selected + 1);
            }
        }
    }

    /// <summary>"23 Des": day and month name of the language.</summary>
    public static string ShortDate(GameLanguage xLanguage, DateTime xDate) => TextFormat.DayAndMonth(xLanguage, xDate);

    /// <summary>"23 Des 2026".</summary>
    public static string DateWithYear(GameLanguage xLanguage, DateTime xDate) => TextFormat.Day(xLanguage, xDate);

    /// <summary>"23 Des 2026 09:05", whatever the machine's culture.</summary>
    public static string LongDate(GameLanguage xLanguage, DateTime xDate) => TextFormat.Date(xLanguage, xDate);
}
