using System.Globalization;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The line chart of the four percentiles, one point per test in the order taken, the first at the left, with the
/// five-test averages bolder. Built from fixed pools of nodes that are re-filled only for the
/// stretch that can be seen, so a long history costs no more nodes or drawing than a short one.
/// Dragging sideways moves along the tests; the pointer or the arrow keys (while the chart has
/// the focus) pick the point whose values the readout shows.
/// </summary>
public sealed class ProgressChart : Behaviour
{
    public const float plotHeight = 150f;
    public const float dateStrip = 20f;
    public const float pad = 12f;
    public const float minPitch = 8f;
    /// <summary>Raw points closer than this are thinned; the averages never are.</summary>
    public const float minPointGap = 14f;
    public const float minDateGap = 64f;
    /// <summary>A date label's width; with its year it needs more room.</summary>
    public const float dateWidth = 60f, dateWidthWithYear = 84f;
    public const int poolPerScore = 56;
    public const int datePool = 10;

    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    // Placed by the view builder.
    public Node viewport = null!;
    public Node content = null!;
    public Button button = null!;
    public Node guide = null!;
    public Image[][] averageSegments = [];
    public Image[][] rawSegments = [];
    public Image[][] dots = [];
    public Label[] dateLabels = [];
    public Label readoutDate = null!;
    public Label[] readoutValues = [];
    public Label[] readoutAverages = [];
    public Color[] scoreColors = [];
    public Color[] rawColors = [];

    public ProgressFigures? figures;
    public float pitch;
    /// <summary>Every this many tests, counted back from the newest, a raw point is drawn.</summary>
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
        // Date labels sit on drawn points.
        dateStep = (dateEvery + thinStep - 1) / thinStep * thinStep;
        content.Size = new Vector2(ContentWidth, content.Size.Y);
        // Until there is an average to draw, the tests' own lines carry the chart in full colour.
        bool withAverages = n >= ProgressFigures.averageWindow;
        for (int s = 0; s < ProgressFigures.scoreCount && s < scoreColors.Length; s++)
        {
            foreach (var segment in rawSegments[s])
            {
                segment.Color = withAverages ? rawColors[s] : scoreColors[s];
                segment.Node.Size = segment.Node.Size with { Y = withAverages ? 1.5f : 2.5f };
            }
        }
        shownFirst = shownLast = -1;
        pointerDown = false;
        selected = -1;
        ScrollTo(MaxScroll);
        Select(n - 1);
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
        for (int s = 0; s < ProgressFigures.scoreCount; s++)
        {
            int used = 0;
            if (xFirst >= 0)
            {
                var avg = figures!.averages[s];
                for (int i = Math.Max(1, xFirst); i <= xLast && used < poolPerScore; i++)
                {
                    if (float.IsNaN(avg[i - 1]) || float.IsNaN(avg[i])) continue;
                    Segment(averageSegments[s][used++], new Vector2(PointX(i - 1), PointY(avg[i - 1])), new Vector2(PointX(i), PointY(avg[i])));
                }
            }
            for (int k = used; k < poolPerScore; k++) averageSegments[s][k].Node.SetActive(false);

            // Raw points: from the drawn point at or before the first visible test to the one at or after the last.
            int segments = 0, marks = 0;
            if (xFirst >= 0)
            {
                int start = xFirst;
                while (start > 0 && !IsDrawn(start)) start--;
                int end = xLast;
                while (end < n - 1 && !IsDrawn(end)) end++;
                int previous = -1;
                for (int i = start; i <= end; i++)
                {
                    // A missing value has no point: the line runs on from the previous one.
                    if (!IsDrawn(i) || float.IsNaN(figures!.points[i].percentiles[s])) continue;
                    var at = new Vector2(PointX(i), PointY(figures!.points[i].percentiles[s]));
                    if (marks < poolPerScore) Dot(dots[s][marks++], at);
                    if (previous >= 0 && segments < poolPerScore)
                        Segment(rawSegments[s][segments++], new Vector2(PointX(previous), PointY(figures.points[previous].percentiles[s])), at);
                    previous = i;
                }
            }
            for (int k = segments; k < poolPerScore; k++) rawSegments[s][k].Node.SetActive(false);
            for (int k = marks; k < poolPerScore; k++) dots[s][k].Node.SetActive(false);
        }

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

        var lan = TextManager.instance?.language;
        if (lan == null) return;
        var point = figures!.points[xIndex];
        string when = point.date is { } d ? LongDate(lan, d) : lan.progressDateUnknown;
        var results = GameControl.instance?.HistoryResult;
        bool sheet = results != null && point.historyIndex < results.Count && SheetRecord.IsSheet(results[point.historyIndex]);
        readoutDate.Text = when + "  ·  " + PageStandardChart.TypeAndLength(lan, point.typeId, point.timeId) + (sheet ? " - " + lan.prepModeSheet : "");
        for (int s = 0; s < ProgressFigures.scoreCount; s++)
        {
            readoutValues[s].Text = PageProgress.ValueText(point.percentiles[s]);
            float avg = figures.averages[s][xIndex];
            readoutAverages[s].Text = float.IsNaN(avg) ? "" : string.Format(inv, lan.progressAverage, TextFormat.Percentile(avg, lan));
        }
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
