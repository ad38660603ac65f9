using SkiaSharp;

namespace Kolvika.Cards;

/// <summary>The score card of one test: a 1200 x 630 PNG, the size link previews use.</summary>
public static class ScoreCard
{
    public const int Width = 1200;
    public const int Height = 630;

    const float margin = 40f;

    public static byte[] DrawPng(CardFigures xFigures)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        Draw(surface.Canvas, xFigures);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Draws the card on any canvas of 1200 x 630 units (a bitmap, or a page of a report).</summary>
    public static void Draw(SKCanvas xCanvas, CardFigures xFigures)
    {
        xCanvas.Clear(Palette.Background);
        float right = Width - margin;

        // Top strip: the program's name and address at the left, the sharing name at the right.
        Ink.Fill(xCanvas, new SKRect(0, 0, Width, 10), Palette.Blue);
        float nameWidth = 0;
        if (!string.IsNullOrWhiteSpace(xFigures.SharingName))
        {
            // A name too long for the corner keeps a readable size and ends in an ellipsis.
            string name = Ink.Ellipsize(xFigures.SharingName.Trim(), true, 20, 420);
            float size = Ink.FitSize(name, true, 28, 420);
            using var font = Ink.Font(true, size);
            nameWidth = font.MeasureText(name);
            Ink.Line(xCanvas, name, right - 420, 62, 420, true, 28, Palette.Text, SKTextAlign.Right);
        }
        float brandWidth = right - margin - nameWidth - 24;
        float brandSize = Ink.Line(xCanvas, xFigures.ProgramName, margin, 62, Math.Min(360, brandWidth), true, 30, Palette.Blue);
        using (var brandFont = Ink.Font(true, brandSize))
        {
            float after = margin + Math.Min(brandFont.MeasureText(xFigures.ProgramName), 360) + 16;
            float room = right - nameWidth - 24 - after;
            if (room > 60) Ink.Line(xCanvas, xFigures.ProgramAddress, after, 62, room, false, 22, Palette.TextSecondary);
        }

        // The test and its date.
        string title = xFigures.TestType + " · " + xFigures.Length + (string.IsNullOrWhiteSpace(xFigures.Mode) ? "" : " · " + xFigures.Mode);
        Ink.Line(xCanvas, title, margin, 122, right - margin, true, 44, Palette.Text);
        Ink.Line(xCanvas, xFigures.DateText, margin, 160, right - margin, false, 24, Palette.TextSecondary);

        // The four scores, a 2 x 2 grid at the left.
        float gridTop = 186, gap = 16, cellW = 250, cellH = 170;
        for (int i = 0; i < 4 && i < xFigures.Scores.Count; i++)
        {
            float x = margin + (i % 2) * (cellW + gap);
            float y = gridTop + (i / 2) * (cellH + gap);
            DrawScore(xCanvas, new SKRect(x, y, x + cellW, y + cellH), xFigures.Scores[i], Palette.ScoreColor(i));
        }

        // The totals and the chart at the right.
        float panelLeft = margin + 2 * cellW + gap + 24;
        var panel = new SKRect(panelLeft, gridTop, right, gridTop + 2 * cellH + gap);
        Ink.CardBox(xCanvas, panel);
        float inner = panel.Left + 24, innerRight = panel.Right - 24, half = (innerRight - inner - 16) / 2;
        DrawTotal(xCanvas, inner, panel.Top + 20, half, xFigures.CorrectText, xFigures.Correct, Palette.Green);
        DrawTotal(xCanvas, inner + half + 16, panel.Top + 20, half, xFigures.WrongText, xFigures.Wrong, Palette.Red);
        Ink.Line(xCanvas, xFigures.ChartTitle, inner, panel.Top + 130, innerRight - inner, true, 18, Palette.TextSecondary);
        Ink.BarChart(xCanvas, new SKRect(inner, panel.Top + 142, innerRight, panel.Bottom - 12), xFigures.Bars, 15);

        // The note that these are practice figures.
        float noteTop = panel.Bottom + 20;
        var noteLines = Ink.Wrap(xFigures.PracticeNote, false, 20, right - margin);
        float noteSize = noteLines.Count > 2 ? Math.Max(12f, 20f * 2 / noteLines.Count) : 20f;
        Ink.Paragraph(xCanvas, xFigures.PracticeNote, margin, noteTop, right - margin, false, noteSize, Palette.TextSecondary, 1.25f);
    }

    static void DrawScore(SKCanvas xCanvas, SKRect xRect, CardScore xScore, SKColor xColor)
    {
        Ink.CardBox(xCanvas, xRect);
        // The score's colour as a thin bar along the top, clipped to the card's corners.
        xCanvas.Save();
        using (var clip = new SKRoundRect(xRect, 12, 12))
        {
            xCanvas.ClipRoundRect(clip, antialias: true);
            Ink.Fill(xCanvas, new SKRect(xRect.Left, xRect.Top, xRect.Right, xRect.Top + 8), xColor);
        }
        xCanvas.Restore();
        float x = xRect.Left + 20, width = xRect.Width - 40;
        Ink.Line(xCanvas, xScore.Name, x, xRect.Top + 44, width, true, 22, Palette.Text);
        Ink.Line(xCanvas, xScore.Percentile, x, xRect.Top + 112, width, true, 58, xColor);
        Ink.Chip(xCanvas, xScore.ClassText, x, xRect.Bottom - 46, 30, xScore.Class, width);
    }

    static void DrawTotal(SKCanvas xCanvas, float xX, float xTop, float xWidth, string xLabel, int xValue, SKColor xColor)
    {
        Ink.Line(xCanvas, xLabel, xX, xTop + 22, xWidth, true, 20, Palette.TextSecondary);
        Ink.Line(xCanvas, xValue.ToString(System.Globalization.CultureInfo.InvariantCulture), xX, xTop + 82, xWidth, true, 52, xColor);
    }
}
