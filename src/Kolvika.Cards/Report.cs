/*
 * Turns a ReportFigures into the bytes of a PDF. DrawPdf opens the document and drives a
 * PageWriter, which writes the header, then the sections in order, and closes the last page. The
 * writer keeps a running position y that moves down the page; Height tells how much room a block
 * needs, Section decides on a page break from it, and Draw paints the block at y. The content of a
 * section is recorded first and painted over its card when the card is closed, so the canvas field
 * changes between the page and a recording. Each Height must agree with its drawing method, or
 * blocks overlap.
 */
using System.Globalization;
using SkiaSharp;

namespace Kolvika.Cards;

/// <summary>A report as an A4 PDF whose text is real text (selectable and searchable), in the look's colours.</summary>
public static class Report
{
    /// <summary>A4 in PDF points.</summary>
    public const float PageWidth = 595f, PageHeight = 842f;

    const float margin = 44f, pad = 16f, gap = 12f, footerHeight = 40f;
    const float bodySize = 11f, headingSize = 12.5f, noteSize = 9.5f, sectionSize = 15f;
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The width for content inside a card: 595 - 88 - 32 = 475 points.
    /// </summary>
    static float Inner => PageWidth - 2 * margin - 2 * pad;

    public static byte[] DrawPdf(ReportFigures xFigures)
    {
        using var stream = new MemoryStream();
        // The two dates are read from the clock, so the same figures give different bytes from one
        // run to the next.
        var metadata = new SKDocumentPdfMetadata
        {
            Title = xFigures.Title + " · " + xFigures.Subtitle,
            Creator = xFigures.ProgramName,
            Producer = xFigures.ProgramName,
            Subject = xFigures.PracticeNote,
            Creation = DateTime.UtcNow,
            Modified = DateTime.UtcNow,
        };
        using (var document = SKDocument.CreatePdf(stream, metadata))
        {
            var writer = new PageWriter(document, xFigures);
            writer.Header();
            foreach (var section in xFigures.Sections) writer.Section(section);
            writer.Finish();
            // The PDF is complete in the stream only after the document is closed, so the bytes
            // are taken after this block.
            document.Close();
        }
        return stream.ToArray();
    }

    /// <summary>Lays the sections down the pages: a block that does not fit the rest of a page starts the next.</summary>
    sealed class PageWriter
    {
        readonly SKDocument document;
        readonly ReportFigures figures;
        /// <summary>
        /// The page itself between cards, and the recording while a card is open; the drawing
        /// methods use whichever is current.
        /// </summary>
        SKCanvas canvas = null!;
        int pageNumber;
        /// <summary>
        /// The top of the next free space, in points from the top of the page. Section and the card
        /// methods move it; the block drawing methods leave it alone.
        /// </summary>
        float y;
        // The card being drawn on this page: where it started, and its colour.
        float cardTop = -1;
        SKColor cardColor;

        public PageWriter(SKDocument xDocument, ReportFigures xFigures)
        {
            document = xDocument;
            figures = xFigures;
            // Opens the first page at once, so that Header has a canvas to draw on.
            NewPage();
        }

        /// <summary>
        /// The lowest point for cards, 842 - 44 - 40 = 758; the footer stands below it.
        /// </summary>
        float Bottom => PageHeight - margin - footerHeight;

        void NewPage()
        {
            canvas = document.BeginPage(PageWidth, PageHeight);
            pageNumber++;
            canvas.Clear(Palette.Background);
            y = margin;
        }

        /// <summary>
        /// Any open card must be closed before this call, because the footer has to go on the page
        /// and not into the recording.
        /// </summary>
        void EndPage()
        {
            Footer();
            document.EndPage();
        }

        public void Header()
        {
            Ink.Fill(canvas, new SKRect(0, 0, PageWidth, 6), Palette.Blue);
            // Line returns the size it really used, which may be smaller than 14. The name is
            // measured at that size to place the address 10 points after it.
            float brand = Ink.Line(canvas, figures.ProgramName, margin, y + 14, 200, true, 14, Palette.Blue);
            using (var font = Ink.Font(true, brand))
            {
                float after = margin + font.MeasureText(figures.ProgramName) + 10;
                Ink.Line(canvas, figures.ProgramAddress, after, y + 14, PageWidth - margin - after, false, 10, Palette.TextSecondary);
            }
            y += 24;
            y += Ink.Paragraph(canvas, figures.Title.ToUpper(CultureInfo.InvariantCulture), margin, y, PageWidth - 2 * margin, true, 20, Palette.Text, 1.25f);
            y += Ink.Paragraph(canvas, figures.Subtitle, margin, y, PageWidth - 2 * margin, false, 11, Palette.TextSecondary) + gap;
        }

        public void Section(ReportSection xSection)
        {
            // A negative index marks a section that belongs to no score, and it gets the blue.
            cardColor = xSection.ColorIndex >= 0 ? Palette.ScoreColor(xSection.ColorIndex) : Palette.Blue;
            float titleHeight = Ink.ParagraphHeight(xSection.Title, true, sectionSize, Inner, 1.25f) + 8;
            // A section without blocks asks for room for its title alone. The check below skips
            // the break when y is still at the top margin, as a new page would give no more room
            // and would leave an empty one behind.
            float first = xSection.Blocks.Count > 0 ? Height(xSection.Blocks[0]) : 0;
            // The title stays with the first block.
            if (y + pad + titleHeight + first + pad > Bottom && y > margin + 1) { EndPage(); NewPage(); }
            OpenCard();
            y += Ink.Paragraph(canvas, xSection.Title, margin + pad, y, Inner, true, sectionSize, Palette.Text, 1.25f) + 8;
            foreach (var block in xSection.Blocks)
            {
                float h = Height(block);
                // Blocks are kept whole and not split between pages. The second condition is false
                // while the card holds nothing yet, which prevents an empty card and a needless
                // page.
                if (y + h + pad > Bottom && y > cardTop + pad + 1)
                {
                    // The order matters: closing the card puts the page canvas back, the footer is
                    // drawn on that, and only then does the next page begin. The card that
                    // continues there has the same colour but no title.
                    CloseCard();
                    EndPage();
                    NewPage();
                    OpenCard();
                }
                Draw(block, h);
                // Draw leaves y where it was, so the height measured above is what moves the
                // position on.
                y += h;
            }
            CloseCard();
        }

        /// <summary>
        /// Ends the last page, which no later section will close. Call it once, after all sections.
        /// </summary>
        public void Finish() => EndPage();

        // A card is drawn behind its content once its height is known: the content goes on a layer
        // recorded first, then the card and the layer are drawn in order.
        SKPictureRecorder? recorder;
        SKCanvas? pageCanvas;

        /// <summary>
        /// Remembers the top edge of the card, leaves the inner padding and sends all further
        /// drawing to a recording.
        /// </summary>
        void OpenCard()
        {
            cardTop = y;
            y += pad;
            pageCanvas = canvas;
            recorder = new SKPictureRecorder();
            // The recording has the size and the origin of the page, so content is drawn at its
            // page coordinates and the picture goes back without an offset.
            canvas = recorder.BeginRecording(new SKRect(0, 0, PageWidth, PageHeight));
        }

        void CloseCard()
        {
            // With no card open there is nothing to close, and y stays as it is.
            if (recorder == null || pageCanvas == null) return;
            // Less than the full padding, as the height of a block already includes some space
            // under it.
            y += pad - 4;
            using var picture = recorder.EndRecording();
            recorder.Dispose();
            recorder = null;
            // From here on drawing goes to the page again: first the card, then the colour strip,
            // and the recorded content on top.
            canvas = pageCanvas;
            var rect = new SKRect(margin, cardTop, PageWidth - margin, y);
            Ink.CardBox(canvas, rect);
            canvas.Save();
            // The strip is a plain rectangle, 5 points wide; the clip cuts it to the card's round
            // corners. Save and Restore keep the clip away from the content.
            using (var clip = new SKRoundRect(rect, 12, 12)) canvas.ClipRoundRect(clip, antialias: true);
            Ink.Fill(canvas, new SKRect(rect.Left, rect.Top, rect.Left + 5, rect.Bottom), cardColor);
            canvas.Restore();
            canvas.DrawPicture(picture);
            y += gap;
        }

        void Footer()
        {
            // 842 - 44 - 40 + 14 = 772, with the rule 6 points higher at 766, so both stay under
            // the 758 where cards end.
            float top = PageHeight - margin - footerHeight + 14;
            using var line = new SKPaint { Color = Palette.Outline, StrokeWidth = 0.75f, IsAntialias = true };
            canvas.DrawLine(margin, top - 6, PageWidth - margin, top - 6, line);
            string page = figures.PageWord + " " + pageNumber.ToString(inv);
            using var font = Ink.Font(false, noteSize);
            // The page number is measured first, and the note wraps in the width that is left,
            // less a gap of 16 points.
            float pageWidth = font.MeasureText(page);
            Ink.Paragraph(canvas, figures.PracticeNote, margin, top, PageWidth - 2 * margin - pageWidth - 16, false, noteSize, Palette.TextSecondary, 1.3f);
            Ink.Line(canvas, page, PageWidth - margin - pageWidth, top + noteSize, pageWidth, false, noteSize, Palette.TextSecondary);
        }

        // ---- blocks ----

        static float Height(ReportBlock xBlock) => xBlock switch
        {
            ReportText t => Ink.ParagraphHeight(t.Text, t.Style == ReportTextStyle.Heading, TextSize(t.Style), Inner) + 6,
            ReportFacts f => FactsHeight(f) + 6,
            ReportScores => 78,
            ReportNormBar => 74,
            ReportBars => 158,
            ReportTable t => (t.Rows.Count + 1) * bodySize * factLine + 8,
            ReportLines l => 206 + 16 * ((l.Series.Count + 1) / 2),
            _ => 0,
        };

        static float TextSize(ReportTextStyle xStyle) => xStyle switch
        {
            ReportTextStyle.Heading => headingSize,
            ReportTextStyle.Note => noteSize,
            _ => bodySize,
        };

        /// <summary>
        /// The line height as a multiple of the text size, for facts and table rows alike: 11 * 1.4
        /// = 15.4 points.
        /// </summary>
        const float factLine = 1.4f;

        static float FactsHeight(ReportFacts xFacts)
        {
            float h = 0;
            foreach (var fact in xFacts.Facts) h += FactHeight(fact);
            return h;
        }

        /// <summary>
        /// The label may take 62 percent of the width and the value 36, which leaves a small gap,
        /// and the one with more lines sets the height. Two lines give 2 * 15.4 + 4 = 34.8 points.
        /// An empty text still counts as one line. DrawFacts must wrap with the same widths.
        /// </summary>
        static float FactHeight(ReportFact xFact)
        {
            int lines = Math.Max(Ink.Wrap(xFact.Label, false, bodySize, Inner * 0.62f).Count, Ink.Wrap(xFact.Value, true, bodySize, Inner * 0.36f).Count);
            return lines * bodySize * factLine + 4;
        }

        /// <summary>
        /// Paints one block at y. Charts also need the height, to set their area. A kind that is
        /// not listed draws nothing, and Height gives 0 for it.
        /// </summary>
        void Draw(ReportBlock xBlock, float xHeight)
        {
            float x = margin + pad;
            switch (xBlock)
            {
                case ReportText t:
                    var color = t.Style == ReportTextStyle.Note ? Palette.TextSecondary : Palette.Text;
                    Ink.Paragraph(canvas, t.Text, x, y, Inner, t.Style == ReportTextStyle.Heading, TextSize(t.Style), color);
                    break;
                case ReportFacts f:
                    DrawFacts(f, x);
                    break;
                case ReportScores s:
                    DrawScores(s, x);
                    break;
                case ReportNormBar n:
                    DrawNormBar(n, x);
                    break;
                case ReportBars b:
                    DrawBars(b, x, xHeight);
                    break;
                case ReportLines l:
                    DrawLines(l, x, xHeight);
                    break;
                case ReportTable t:
                    DrawTable(t, x);
                    break;
            }
        }

        void DrawFacts(ReportFacts xFacts, float xX)
        {
            float top = y;
            int row = 0;
            foreach (var fact in xFacts.Facts)
            {
                float h = FactHeight(fact);
                // Shades the second, fourth and every further even row.
                if (row++ % 2 == 1) Ink.Fill(canvas, new SKRect(xX - 4, top, xX + Inner + 4, top + h), Palette.RowOdd, 4);
                Ink.Paragraph(canvas, fact.Label, xX + 2, top + 2, Inner * 0.62f, false, bodySize, Palette.Text, factLine);
                // Wrapped and drawn by hand, because Ink.Paragraph aligns to the left and the
                // values end at the right edge.
                var lines = Ink.Wrap(fact.Value, true, bodySize, Inner * 0.36f);
                using var font = Ink.Font(true, bodySize);
                using var paint = new SKPaint { Color = Palette.Text, IsAntialias = true };
                float baseline = top + 2 + bodySize;
                foreach (var line in lines)
                {
                    canvas.DrawText(line, xX + Inner - 2, baseline, SKTextAlign.Right, font, paint);
                    baseline += bodySize * factLine;
                }
                top += h;
            }
        }

        void DrawTable(ReportTable xTable, float xX)
        {
            // The header sets the number of columns: extra cells in a row are dropped, and missing
            // ones stay blank.
            int columns = Math.Max(1, xTable.Header.Count);
            float first = columns == 1 ? Inner : Inner * 0.34f;
            // The first column takes 34 percent and the others share the rest equally: with five
            // columns 161.5 points and about 78.4 each. A single column gets the full width, which
            // also avoids dividing by zero.
            float rest = columns == 1 ? 0 : (Inner - first) / (columns - 1);
            float rowHeight = bodySize * factLine;
            float top = y;
            void Row(IReadOnlyList<string> xCells, bool xBold, SKColor xColor)
            {
                for (int c = 0; c < xCells.Count && c < columns; c++)
                {
                    float left = c == 0 ? xX + 2 : xX + first + (c - 1) * rest;
                    float width = c == 0 ? first - 6 : rest - 4;
                    // A cell is one line that shrinks to fit and does not wrap, so every row has
                    // the same height, as Height assumes.
                    Ink.Line(canvas, xCells[c], left, top + bodySize + 1, width, xBold || c == 0, bodySize, xColor,
                        c == 0 ? SKTextAlign.Left : SKTextAlign.Right);
                }
                top += rowHeight;
            }
            Row(xTable.Header, true, Palette.TextSecondary);
            int i = 0;
            foreach (var row in xTable.Rows)
            {
                if (i++ % 2 == 0) Ink.Fill(canvas, new SKRect(xX - 4, top, xX + Inner + 4, top + rowHeight), Palette.RowOdd, 4);
                Row(row, false, Palette.Text);
            }
        }

        void DrawScores(ReportScores xScores, float xX)
        {
            int n = Math.Max(1, xScores.Scores.Count);
            // Equal tiles with 8 points between them: four scores give (475 - 24) / 4 = 112.75
            // points each. The tiles are 70 high, inside the 78 that Height reserves.
            float cell = (Inner - (n - 1) * 8) / n;
            for (int i = 0; i < xScores.Scores.Count; i++)
            {
                var score = xScores.Scores[i];
                float left = xX + i * (cell + 8);
                var rect = new SKRect(left, y, left + cell, y + 70);
                Ink.Fill(canvas, rect, Palette.RowOdd, 8);
                // The colour follows the position in the list, so the scores must come in the
                // order of Palette.Scores.
                Ink.Fill(canvas, new SKRect(rect.Left, rect.Top, rect.Right, rect.Top + 4), Palette.ScoreColor(i), 2);
                Ink.Line(canvas, score.Name, left + 8, y + 20, cell - 16, true, 10, Palette.Text);
                Ink.Line(canvas, score.Percentile, left + 8, y + 46, cell - 16, true, 24, Palette.ScoreColor(i));
                Ink.Chip(canvas, score.ClassText, left + 8, y + 51, 15, score.Class, cell - 16);
            }
        }

        void DrawNormBar(ReportNormBar xBar, float xX)
        {
            Ink.Line(canvas, xBar.Caption, xX, y + bodySize, Inner, true, bodySize, Palette.Text);
            // The 38 points above the bar hold the caption, the value and the pin; the threshold
            // texts go below it.
            float barTop = y + 38, barHeight = 12, left = xX + 10, width = Inner - 20;
            // The five bands share the bar as the page draws them: the outer two a tenth each, the inner three by their spans.
            var t = xBar.Thresholds;
            // Stays 0 unless there are exactly four thresholds, and the code below then falls back
            // to even bands. The thresholds are expected in ascending order.
            float span = t.Count == 4 ? t[3] - t[0] : 0;
            var edges = new float[6];
            edges[0] = 0; edges[5] = 1;
            // Thresholds 10, 20, 40 and 50 give the inner edges 0.1, 0.3, 0.7 and 0.9 of the
            // width. Without a usable span the edges are even: 0.1, 0.37, 0.63 and 0.9.
            for (int i = 0; i < 4; i++)
                edges[i + 1] = span > 0 && t.Count == 4 ? 0.1f + 0.8f * (t[i] - t[0]) / span : 0.1f + 0.8f * i / 3f;
            for (int b = 0; b < 5; b++)
            {
                // Where a smaller value is better the colours run the other way, and the leftmost
                // band gets the excellent one.
                int band = xBar.SmallerIsBetter ? 4 - b : b;
                var rect = new SKRect(left + width * edges[b], barTop, left + width * edges[b + 1], barTop + barHeight);
                Ink.Fill(canvas, rect, Palette.Bands[band]);
            }
            using var fontSmall = Ink.Font(false, noteSize);
            using var secondary = new SKPaint { Color = Palette.TextSecondary, IsAntialias = true };
            for (int i = 0; i < 4 && i < xBar.ThresholdTexts.Count; i++)
                canvas.DrawText(xBar.ThresholdTexts[i], left + width * edges[i + 1], barTop + barHeight + noteSize + 3, SKTextAlign.Center, fontSmall, secondary);

            // The place of the pin as a share of the bar. With thresholds 10, 20, 40 and 50 a
            // value of 30 stands at 0.1 + 0.8 * 20 / 40 = 0.5. At or beyond the outer thresholds
            // it stands in the middle of the end band, 0.05 or 0.95, however far out the value is.
            // Without a usable span it stands in the centre.
            float f;
            float v = float.IsFinite(xBar.Value) ? xBar.Value : 0;
            if (t.Count != 4 || span <= 0) f = 0.5f;
            else if (v <= t[0]) f = 0.05f;
            else if (v >= t[3]) f = 0.95f;
            else f = 0.1f + 0.8f * (v - t[0]) / span;
            float px = left + width * f;
            using var dark = new SKPaint { Color = Palette.Text, IsAntialias = true };
            using (var pin = new SKPathBuilder())
            {
                pin.MoveTo(px - 5, barTop - 8);
                pin.LineTo(px + 5, barTop - 8);
                pin.LineTo(px, barTop + 2);
                pin.Close();
                using var path = pin.Detach();
                canvas.DrawPath(path, dark);
            }
            canvas.DrawRect(new SKRect(px - 1, barTop, px + 1, barTop + barHeight), dark);
            using var fontBold = Ink.Font(true, bodySize);
            float half = fontBold.MeasureText(xBar.ValueText) / 2;
            // Near the ends of the bar the text moves inwards, so that it stays within the content
            // width while the pin keeps its place.
            float cx = Math.Clamp(px, xX + half, xX + Inner - half);
            canvas.DrawText(xBar.ValueText, cx, barTop - 11, SKTextAlign.Center, fontBold, dark);
        }

        void DrawBars(ReportBars xBars, float xX, float xHeight)
        {
            Ink.Line(canvas, xBars.Caption, xX, y + bodySize, Inner, true, bodySize, Palette.Text);
            var area = new SKRect(xX, y + 20, xX + Inner, y + xHeight - 6);
            Ink.BarChart(canvas, area, xBars.Bars, 8.5f);
            // The line needs both its ends and at least one bar; otherwise the chart stands alone.
            if (xBars.LineFrom is not { } from || xBars.LineTo is not { } to || xBars.Bars.Count == 0) return;
            // Asked with the same area, bars and text size as the chart, so that the line follows
            // the same scale as the bars.
            var plot = Ink.PlotArea(area, xBars.Bars, 8.5f, out int top);
            float slot = plot.Width / xBars.Bars.Count;
            // From the middle of the first bar to the middle of the last.
            float x0 = plot.Left + slot / 2, x1 = plot.Right - slot / 2;
            // Values outside the axis are held at its edge. With a top of 20, a value of 5 lies a
            // quarter of the way up.
            float Y(float v) => plot.Bottom - plot.Height * Math.Clamp(v, 0, top) / top;
            using var line = new SKPaint { Color = Palette.Text, StrokeWidth = 2f, IsAntialias = true, Style = SKPaintStyle.Stroke };
            canvas.DrawLine(x0, Y(from), x1, Y(to), line);
        }

        void DrawLines(ReportLines xLines, float xX, float xHeight)
        {
            if (xLines.Caption.Length > 0) Ink.Line(canvas, xLines.Caption, xX, y + bodySize, Inner, true, bodySize, Palette.Text);
            using var font = Ink.Font(false, 8.5f);
            using var secondary = new SKPaint { Color = Palette.TextSecondary, IsAntialias = true };
            using var grid = new SKPaint { Color = Palette.Outline, StrokeWidth = 0.75f, IsAntialias = true };
            float axis = font.MeasureText("100") + 6;
            // The plot is 166 points high whatever the number of series; only the legend below
            // makes the block taller, by 16 points for every two series.
            var plot = new SKRect(xX + axis, y + 24, xX + Inner, y + 190);
            for (int v = 0; v <= 100; v += 25)
            {
                float gy = plot.Bottom - plot.Height * v / 100f;
                canvas.DrawLine(plot.Left, gy, plot.Right, gy, grid);
                canvas.DrawText(v.ToString(inv), plot.Left - 4, gy + 3, SKTextAlign.Right, font, secondary);
            }
            canvas.DrawText(xLines.FirstLabel, plot.Left, plot.Bottom + 12, SKTextAlign.Left, font, secondary);
            canvas.DrawText(xLines.LastLabel, plot.Right, plot.Bottom + 12, SKTextAlign.Right, font, secondary);
            foreach (var series in xLines.Series)
            {
                int n = series.Values.Count;
                if (n == 0) continue;
                using var stroke = new SKPaint { Color = Palette.ScoreColor(series.ColorIndex), StrokeWidth = 1.8f, IsAntialias = true, Style = SKPaintStyle.Stroke };
                using var dot = new SKPaint { Color = Palette.ScoreColor(series.ColorIndex), IsAntialias = true };
                SKPoint? last = null;
                for (int i = 0; i < n; i++)
                {
                    float v = series.Values[i];
                    // A value that is not finite leaves a gap: with last cleared, the next point
                    // is not joined to the one before.
                    if (!float.IsFinite(v)) { last = null; continue; }
                    // Each series spreads over the full width whatever its length. A single value
                    // goes in the middle, as n - 1 would be zero. Values are held between 0 and
                    // 100.
                    var p = new SKPoint(n == 1 ? plot.MidX : plot.Left + plot.Width * i / (n - 1), plot.Bottom - plot.Height * Math.Clamp(v, 0, 100) / 100f);
                    if (last is { } l) canvas.DrawLine(l, p, stroke);
                    // Dots are drawn for series of up to 60 values; longer ones show the line
                    // alone.
                    if (n <= 60) canvas.DrawCircle(p, 2.2f, dot);
                    last = p;
                }
            }
            // The legend: a swatch and the score's name, two to a row.
            float ly = plot.Bottom + 30, half = Inner / 2;
            for (int i = 0; i < xLines.Series.Count; i++)
            {
                var series = xLines.Series[i];
                // The index fills the rows from left to right: i = 3 lands in the right half of
                // the second row, 16 points lower.
                float lx = xX + (i % 2) * half, rowY = ly + (i / 2) * 16;
                Ink.Fill(canvas, new SKRect(lx, rowY - 8, lx + 14, rowY), Palette.ScoreColor(series.ColorIndex), 2);
                Ink.Line(canvas, series.Name, lx + 20, rowY, half - 24, false, bodySize - 1, Palette.Text);
            }
        }
    }
}
