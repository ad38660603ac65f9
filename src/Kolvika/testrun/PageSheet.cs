using System.Collections;
using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The sheet mode of the test page: several columns side by side, the open one framed, answers
/// written small between their digits, no marks and no running counts. At each signal it beeps,
/// shows a band with the column or line number, and moves the answer position (Kraepelin) or draws
/// a line (Pauli). The test page keeps its clock, its panels and its end; this holds the paper.
/// </summary>
public sealed class PageSheet : Behaviour
{
    public const string bipSignal = "bipSignal";
    /// <summary>How long the signal's band stays up.</summary>
    public const float bandSeconds = 0.8f;

    // Placed by the view builder.
    public PageGame pageGame = null!;
    /// <summary>The sheet itself, hidden while the pause panel is up.</summary>
    public Node paper = null!;
    /// <summary>The column of the column mode and its counters, hidden in the sheet mode.</summary>
    public Node[] columnModeNodes = [];
    public Node[] columnSlots = [];
    public Label[][] digitLabels = [];
    public Label[][] answerLabels = [];
    public Node frame = null!;
    public Node cursor = null!;
    public Node[] lineMarks = [];
    public Node band = null!;
    public Label bandText = null!;

    public SheetModel? model;
    public bool isOn;
    public float signalSeconds;
    Coroutine? bandRoutine;

    static GameControl Gc => GameControl.instance!;

    /// <summary>The page is shown: the mode of this run decides which of the two the page shows.</summary>
    public void Init()
    {
        isOn = Gc.PlayMode == SheetRecord.sheet;
        model = null;
        foreach (var n in columnModeNodes) n.SetActive(!isOn);
        Node.SetActive(isOn);
        band.SetActive(false);
        if (isOn) Refresh();
    }

    /// <summary>A new run: a new sheet of new digits.</summary>
    public void Begin()
    {
        if (!isOn) return;
        var digits = new RandomQuestion(Services);
        signalSeconds = SheetRecord.SignalSeconds(Gc.PlayType, Gc.PlayTime);
        model = new SheetModel(Gc.PlayType == 0 ? 0 : 1, signalSeconds, digits.Get);
        band.SetActive(false);
        // The header says the mode under the type: "1 minute - Sheet".
        if (TextManager.instance?.language is { } lan) pageGame.gameTime.Text += " - " + lan.prepModeSheet;
        PlaceRows(model.IsPauli);
        Refresh();
    }

    /// <summary>The figures of a finished sheet test; null in the column mode.</summary>
    public SheetModel? Finished => isOn ? model : null;

    /// <summary>One key of the pad at the given test time: any signal due before it comes first, so no key is lost or misplaced.</summary>
    public bool Answer(int xDigit, float xElapsed)
    {
        CatchUp(xElapsed);
        bool correct = model!.Answer(xDigit);
        Refresh();
        return correct;
    }

    protected override void FixedUpdate()
    {
        if (!isOn || model == null || pageGame.isGameOver) return;
        CatchUp(Clock.Time - pageGame.startTime);
    }

    /// <summary>The next signal is the only work of the fixed step.</summary>
    public override double FixedWorkDue =>
        !isOn || model == null || pageGame.isGameOver || NextSignal >= pageGame.playTimeRemain
            ? double.PositiveInfinity
            : pageGame.startTime + NextSignal + 0.001;

    float NextSignal => (model!.SignalCount + 1) * signalSeconds;

    /// <summary>Gives every signal whose time has passed, strictly: an answer at exactly 15 s still belongs to the first column.</summary>
    void CatchUp(float xElapsed)
    {
        if (model == null) return;
        while (xElapsed > NextSignal && NextSignal < pageGame.playTimeRemain)
        {
            model.Signal();
            Services.PlaySound(bipSignal);
            var lan = TextManager.instance?.language;
            string number = (model.IsPauli ? model.SignalCount : model.Column + 1).ToString(CultureInfo.InvariantCulture);
            bandText.Text = lan == null ? number : string.Format(CultureInfo.InvariantCulture, model.IsPauli ? lan.gameSheetLine : lan.gameSheetColumn, number);
            band.SetActive(true);
            if (bandRoutine != null) StopCoroutine(bandRoutine);
            bandRoutine = StartCoroutine(HideBand());
            Refresh();
        }
    }

    IEnumerator HideBand()
    {
        yield return new WaitForSeconds(bandSeconds);
        band.SetActive(false);
        bandRoutine = null;
    }

    protected override void Update()
    {
        // The pause panel hides the sheet, as a proctor's pause would turn it face down.
        bool show = pageGame.nowPanel != PageGame.Panel.gameQuit;
        if (paper.ActiveSelf != show) paper.SetActive(show);
    }

    // ---- drawing ----

    int Rows => digitLabels.Length == 0 ? 0 : digitLabels[0].Length;

    /// <summary>Kraepelin's rows run up from the bottom, Pauli's down from the top.</summary>
    void PlaceRows(bool xTopDown)
    {
        for (int s = 0; s < columnSlots.Length; s++)
        {
            for (int r = 0; r < digitLabels[s].Length; r++) digitLabels[s][r].Node.Y = PageSheetView.RowY(r, xTopDown);
            for (int r = 0; r < answerLabels[s].Length; r++) answerLabels[s][r].Node.Y = PageSheetView.RowY(r + 0.5f, xTopDown);
        }
    }

    /// <summary>The first column shown: the open one stands at most five from the left.</summary>
    public int FirstShown => model == null ? 0 : Math.Max(0, model.Column - 5);

    /// <summary>The first digit row shown: the answer position stays at least four rows from the far end.</summary>
    public int BaseRow => model == null ? 0 : Math.Max(0, model.Position - (Rows - 5));

    /// <summary>How many columns the sheet has: a Kraepelin sheet one per signal period, a Pauli sheet as many as are filled.</summary>
    int ColumnsOnSheet => model == null ? 0
        : model.IsPauli ? int.MaxValue
        : (int)MathF.Ceiling(pageGame.playTimeRemain / signalSeconds);

    void Refresh()
    {
        if (model == null)
        {
            foreach (var slot in columnSlots) slot.SetActive(false);
            frame.SetActive(false);
            cursor.SetActive(false);
            foreach (var line in lineMarks) line.SetActive(false);
            return;
        }
        bool topDown = model.IsPauli;
        int first = FirstShown;
        int baseRow = BaseRow;
        int rows = Rows;
        for (int s = 0; s < columnSlots.Length; s++)
        {
            int c = first + s;
            bool shown = c < ColumnsOnSheet;
            columnSlots[s].SetActive(shown);
            if (!shown) continue;
            var digits = model.Digits(c);
            var answers = model.Answers(c);
            var colour = c == model.Column ? UiKit.text : UiKit.textSecondary;
            for (int r = 0; r < rows; r++)
            {
                int i = baseRow + r;
                var label = digitLabels[s][r];
                label.Text = i < digits.Count ? digits[i].ToString(CultureInfo.InvariantCulture) : "";
                label.Color = colour;
            }
            for (int r = 0; r < answerLabels[s].Length; r++)
            {
                int i = baseRow + r;
                answerLabels[s][r].Text = i < answers.Count ? answers[i].ToString(CultureInfo.InvariantCulture) : "";
            }
        }
        int open = model.Column - first;
        frame.SetActive(true);
        frame.X = PageSheetView.SlotX(open);
        cursor.SetActive(true);
        cursor.X = PageSheetView.SlotX(open) + PageSheetView.answerOffset;
        cursor.Y = PageSheetView.RowY(model.Position - baseRow + 0.5f, topDown);

        int used = 0;
        foreach (var (column, position) in model.Lines)
        {
            int s = column - first;
            int r = position - 1 - baseRow;
            if (s < 0 || s >= columnSlots.Length || r < -1 || r >= rows - 1 || used >= lineMarks.Length) continue;
            var line = lineMarks[used++];
            line.SetActive(true);
            line.X = PageSheetView.SlotX(s) + PageSheetView.answerOffset;
            line.Y = PageSheetView.RowY(r + 0.5f, topDown) + (topDown ? -PageSheetView.lineGap : PageSheetView.lineGap);
        }
        for (int k = used; k < lineMarks.Length; k++) lineMarks[k].SetActive(false);
    }
}
