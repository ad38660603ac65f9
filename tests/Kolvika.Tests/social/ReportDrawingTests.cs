/*
 * Draws a report put together by hand, with no stored test behind it, then reads the text back out
 * of the finished PDF bytes, so the page break and the text layer are checked together.
 */
using Kolvika.Cards;

namespace Kolvika.Tests;

public sealed class ReportDrawingTests
{
    [Fact]
    public void Blocks_too_many_for_one_page_run_on_to_the_next_with_their_text_real()
    {
        var blocks = new List<ReportBlock>();
        // Thirty wrapping paragraphs overflow the first page; number 29 is the last of them, so
        // finding it afterwards shows that the flow went on past the break.
        for (int i = 0; i < 30; i++) blocks.Add(new ReportText("Paragraph number " + i + " of a long section that wraps over more than one line of the page because it is long."));
        blocks.Add(new ReportNormBar("Your score", 55.5f, "55.5", new[] { 32.5f, 43.9f, 53.4f, 64.2f }, new[] { "32.5", "43.9", "53.4", "64.2" }, false));
        blocks.Add(new ReportBars("Correct per minute", CardSamples.Card(false).Bars, 22, 26));
        // The float.NaN sits between real values, so the drawing has to get past a missing point
        // without throwing.
        blocks.Add(new ReportLines("Percentiles", new[] { new ReportSeries("Speed", 0, new[] { 40f, 55, float.NaN, 70 }) }, "1 Dec", "26 Dec"));
        var figures = new ReportFigures
        {
            Title = "Detailed result", Subtitle = "Kraepelin · 12.5 minutes", ProgramName = "Kolvika", ProgramAddress = "https://kolvika.app",
            PracticeNote = "Practice figures, not a psychological assessment.", PageWord = "Page",
            Sections = new[] { new ReportSection("Speed", 0, blocks), new ReportSection("Last words", -1, new[] { new ReportText("The end of the report.") }) },
        };

        byte[] pdf = Report.DrawPdf(figures);

        string text = Pdf.Text(pdf);
        Assert.Contains("Paragraph number 29", text);
        Assert.Contains("The end of the report.", text);
        Assert.Contains("Page 2", text);
        Assert.True(Pdf.PageCount(pdf) >= 2);
    }
}
