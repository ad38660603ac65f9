/*
 * Stores a test with known answers in a headless app, then follows it through the share entry into
 * the score card, the detailed report and the progress report. The expected numbers can be worked
 * out by hand from StoreKnownTest, and the PDF checks search the text read back from the drawn
 * bytes. Both languages are run where wording or the decimal sign differs. StoreKnownTest also
 * serves the share panel's save tests, so changing its answers changes expected values there too.
 */
using Kolvika.Cards;
using SkiaSharp;

namespace Kolvika.Tests;

public sealed class ShareFiguresTests
{
    /// <summary>A Kraepelin test of 2 minutes: a correct answer every 1.5 seconds, every seventh wrong.</summary>
    internal static int StoreKnownTest(AppHarness xApp, int xLanguage)
    {
        // The setting must be in place before SetLanguage, so that the texts loaded match the
        // language the test asks for.
        xApp.Gc.SettingsLanguage = xLanguage;
        xApp.Tm.SetLanguage();
        var answers = new List<AnsweredQuestion>();
        int n = 0;
        // 120 / 1.5 gives 80 answers; numbers 7, 14 up to 77 are wrong, which makes 11 wrong and
        // 69 correct. Steps of 1.5 are exact in a float, so the answer at 120 is not lost to
        // rounding.
        for (float t = 1.5f; t <= 120f; t += 1.5f) answers.Add(new AnsweredQuestion(t, ++n % 7 != 0));
        return StoredTests.Store(xApp, answers, xType: 1, xTime: 1);
    }

    [Theory]
    [InlineData(0, new[] { "Kecepatan", "Ketelitian", "Keajegan", "Ketahanan" }, "Hasil terperinci", "Halaman 1")]
    [InlineData(1, new[] { "Speed", "Accuracy", "Constancy", "Endurance" }, "Detailed result", "Page 1")]
    public void The_card_and_the_detailed_report_of_a_known_test_carry_its_scores_and_values(int xLanguage, string[] xScores, string xTitle, string xPage)
    {
        using var app = new AppHarness();
        int index = StoreKnownTest(app, xLanguage);
        var entry = ShareEntry.Of(app.Gc, index, ShareEntry.LanguageOf(app.Gc))!;
        var result = app.Gc.HistoryResult[index];

        var card = ScoreCardFigures.Build(entry, "Ani");
        Assert.Equal(xScores, card.Scores.Select(s => s.Name));
        Assert.Equal((69, 11), (card.Correct, card.Wrong));
        using (var bitmap = SKBitmap.Decode(ScoreCard.DrawPng(card)))
            Assert.Equal((1200, 630), (bitmap.Width, bitmap.Height));

        string text = Pdf.Text(Report.DrawPdf(DetailReport.Build(entry)));
        // The report draws its title in capitals, so the search has to use capitals as well.
        Assert.Contains(xTitle.ToUpperInvariant(), text);
        Assert.Contains(xPage, text);
        Assert.Contains("Kraepelin", text);
        foreach (var score in xScores) Assert.Contains(score, text);
        // The four percentiles, the totals and the speed computation as the page shows them.
        foreach (int slot in new[] { 9, 13, 10, 12 }) Assert.Contains(TextFormat.Percentile(result.resultFloat[slot], entry.language), text);
        // 69 correct answers over 2 minutes are 34.5 a minute; language 0 writes the decimal with
        // a comma.
        Assert.Contains(xLanguage == 0 ? "69 / 2 = 34,5" : "69 / 2 = 34.5", text);
        Assert.Contains("11 + 0 = 11", text);
        Assert.Contains(xLanguage == 0 ? "Angka latihan" : "Practice figures", text);
        if (Environment.GetEnvironmentVariable("KOLVIKA_CARD_OUT") is { } dir)
        {
            File.WriteAllBytes(Path.Combine(dir, $"detail-{xLanguage}.pdf"), Report.DrawPdf(DetailReport.Build(entry)));
            File.WriteAllBytes(Path.Combine(dir, $"card-app-{xLanguage}.png"), ScoreCard.DrawPng(card));
        }
    }

    [Fact]
    public void A_sheet_test_names_its_mode_and_shows_its_work_curve_on_the_card_and_in_the_report()
    {
        using var app = new AppHarness();
        int index = StoreKnownTest(app, 1);
        // Written onto the stored result before the entry is built, which turns an ordinary stored
        // test into a sheet test without playing one.
        SheetRecord.Write(app.Gc.HistoryResult[index], new[] { 9, 12, 11, 10, 13, 8, 12, 10 }, new[] { 3, 1, 2, 4, 0, 2, 1 });
        var entry = ShareEntry.Of(app.Gc, index, ShareEntry.LanguageOf(app.Gc))!;

        var card = ScoreCardFigures.Build(entry, null);
        Assert.Equal(("Sheet", "Answers per column"), (card.Mode, card.ChartTitle));
        // The bars take the first array unchanged and in column order.
        Assert.Equal(new[] { 9, 12, 11, 10, 13, 8, 12, 10 }, card.Bars.Select(b => b.Correct));
        Assert.StartsWith("Kraepelin 2 minutes, Sheet: Speed ", CardText.Summary(card));

        string text = Pdf.Text(Report.DrawPdf(DetailReport.Build(entry)));
        Assert.Contains("Kraepelin · 2 minutes · Sheet", text);
        Assert.Contains("Answers per column", text);
    }

    [Theory]
    [InlineData(0, "PERKEMBANGAN", "Waktu latihan", "Rekor pribadi")]
    [InlineData(1, "PROGRESS", "Practice time", "Personal bests")]
    public void The_progress_report_carries_the_counts_the_chart_and_the_bests(int xLanguage, string xTitle, string xPractice, string xBests)
    {
        using var app = new AppHarness();
        StoreKnownTest(app, xLanguage);
        // Two tests of 120 seconds give the 240 seconds of practice looked for below.
        StoreKnownTest(app, xLanguage);
        var lan = ShareEntry.LanguageOf(app.Gc);

        var figures = ProgressReport.Build(app.Gc, lan, -1, -1, app.services.LocalNow);
        byte[] pdf = Report.DrawPdf(figures);

        string text = Pdf.Text(pdf);
        Assert.Contains(xTitle, text);
        Assert.Contains(xPractice, text);
        Assert.Contains(PageProgress.Duration(lan, 240), text);
        Assert.Contains(xBests, text);
        // The best shows the 69 correct answers of the known test, followed by the separator.
        Assert.Contains("69 · ", text);
        Assert.Contains(lan.progressChartTitle, text);
        if (Environment.GetEnvironmentVariable("KOLVIKA_CARD_OUT") is { } dir) File.WriteAllBytes(Path.Combine(dir, $"progress-{xLanguage}.pdf"), pdf);
    }
}
