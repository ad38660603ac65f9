using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Builds the sheet of the test page in the space above the number pad: nine columns side by side
/// of thirteen digits each, the answers small between them, the frame of the open column, the
/// answer position, the Pauli lines and the signal's band.
/// </summary>
public static class PageSheetView
{
    public const int slots = 9;
    public const int rows = 13;
    public const float slotPitch = 50f;
    public const float rowPitch = 30f;
    /// <summary>Answers stand right of their digits, between the two rows they belong to.</summary>
    public const float answerOffset = 13f;
    /// <summary>A Pauli line lies this far past the answer it closes.</summary>
    public const float lineGap = 11f;
    const float digitOffset = -8f;
    const float height = rows * rowPitch + 6f;

    static readonly Vector2 centre = new(0.5f, 0.5f);
    static readonly Vector2 top = new(0.5f, 1f);

    /// <summary>The centre of a column slot, from the sheet's centre.</summary>
    public static float SlotX(int xSlot) => (xSlot - (slots - 1) / 2f) * slotPitch;

    /// <summary>The centre of a row (fractions lie between two digits), from the sheet's centre: row 0 at the top or at the bottom.</summary>
    public static float RowY(float xRow, bool xTopDown)
    {
        float fromEdge = rows * rowPitch / 2f - rowPitch / 2f - xRow * rowPitch;
        return xTopDown ? fromEdge : -fromEdge;
    }

    public static PageSheet Build(Node xPage, PageGame xGame, Node[] xColumnModeNodes)
    {
        var holder = UiKit.Rect(xPage, "Sheet", top, new Vector2(0, -124), new Vector2(470, height));
        holder.Pivot = top;
        var sheet = holder.AddComponent(new PageSheet { pageGame = xGame, columnModeNodes = xColumnModeNodes });

        var paper = UiKit.Card(holder, "Paper", centre, Vector2.Zero, holder.Size);
        paper.Pivot = centre;
        paper.ClipsChildren = true;
        sheet.paper = paper;

        // The open column's frame: a blue outline with the paper showing through.
        var frame = UiKit.Rect(paper, "Frame", centre, Vector2.Zero, new Vector2(slotPitch - 2, height - 8));
        frame.AddComponent(new Image { Sprite = UiKit.btnSquareBlue, Color = UiKit.blue });
        UiKit.Rect(frame, "Face", centre, Vector2.Zero, frame.Size - new Vector2(4, 4)).AddComponent(new Image { Sprite = UiKit.btnSquareBlue, Color = UiKit.card });
        sheet.frame = frame;

        var cursor = UiKit.Rect(paper, "Cursor", centre, Vector2.Zero, new Vector2(22, 22));
        cursor.AddComponent(new Image { Sprite = UiKit.btnSquareBlue, Color = UiKit.blue.WithAlpha(0.16f) });
        sheet.cursor = cursor;

        sheet.columnSlots = new Node[slots];
        sheet.digitLabels = new Label[slots][];
        sheet.answerLabels = new Label[slots][];
        for (int s = 0; s < slots; s++)
        {
            var slot = UiKit.Rect(paper, "Col" + s, centre, new Vector2(SlotX(s), 0), new Vector2(slotPitch, height));
            sheet.columnSlots[s] = slot;
            sheet.digitLabels[s] = new Label[rows];
            sheet.answerLabels[s] = new Label[rows - 1];
            for (int r = 0; r < rows; r++)
                sheet.digitLabels[s][r] = UiKit.Text(slot, "Digit" + r, "", 20, centre, new Vector2(digitOffset, RowY(r, false)), new Vector2(24, rowPitch), UiKit.textSecondary, xBold: true);
            for (int r = 0; r < rows - 1; r++)
                sheet.answerLabels[s][r] = UiKit.Text(slot, "Answer" + r, "", 14, centre, new Vector2(answerOffset, RowY(r + 0.5f, false)), new Vector2(20, 20), UiKit.blue, xBold: true);
        }

        sheet.lineMarks = new Node[2 * slots];
        for (int k = 0; k < sheet.lineMarks.Length; k++)
        {
            var line = UiKit.Rect(paper, "Line" + k, centre, Vector2.Zero, new Vector2(28, 3));
            line.AddComponent(new Image { Color = UiKit.text });
            line.SetActive(false);
            sheet.lineMarks[k] = line;
        }

        // The signal: a brief band across the page over the stopwatch's row, never over the digits;
        // it takes no key and no click. Not on the paper: a pause does not leave it hanging there.
        var band = UiKit.Rect(holder, "SignalBand", top, new Vector2(0, 50), new Vector2(480, 48));
        band.AddComponent(new Image { Color = UiKit.blue });
        sheet.bandText = UiKit.Text(band, "SignalText", "", 20, centre, Vector2.Zero, new Vector2(440, 40), UiKit.textOnButton, xBold: true);
        band.SetActive(false);
        sheet.band = band;

        holder.SetActive(false);
        return sheet;
    }
}
