/*
 * Checks that percentiles, signed changes and stored dates take one written form per language. The
 * first two tests call TextFormat directly with a language table. The last one stores a single
 * test in a running app and walks through history, result chart, detailed result and progress,
 * expecting the same strings on each. Wherever a culture is set, it is the one that uses the other
 * language's decimal separator, so text formatted by the machine's culture instead of the table
 * fails.
 */
namespace Kolvika.Tests.Text;

/// <summary>Every page writes a percentile and a test's date the one way of its language, whatever the machine's culture.</summary>
public sealed class NumberAndDateTextTests
{
    /// <summary>
    /// Builds the table directly, so the formatting tests need neither an app nor a TextManager; 0
    /// gives Indonesian and any other number English.
    /// </summary>
    static GameLanguage Table(int xLanguage) => xLanguage == 0 ? new LanBahasa() : new LanEnglish();

    /// <summary>
    /// One decimal is kept and dropped when it is zero, so 99 stays "99". 12.25 is exact as a float
    /// and its tie goes to the even digit, 12,2, while 12.35f lies slightly above 12.35 and becomes
    /// 12.4. -0.04 rounds to a plain "0" with neither minus nor plus, and values that are not
    /// finite become "-".
    /// </summary>
    [Theory]
    [InlineData(0, 29.6f, "29,6", "+29,6")]
    [InlineData(1, 29.6f, "29.6", "+29.6")]
    [InlineData(0, 99f, "99", "+99")]
    [InlineData(1, 10f, "10", "+10")]
    [InlineData(0, 12.25f, "12,2", "+12,2")]
    [InlineData(1, 12.35f, "12.4", "+12.4")]
    [InlineData(0, -15.34f, "-15,3", "-15,3")]
    [InlineData(1, -0.04f, "0", "0")]
    [InlineData(0, float.NaN, "-", "-")]
    [InlineData(1, float.PositiveInfinity, "-", "-")]
    public void A_percentile_and_a_change_are_written_one_way_per_language(int xLanguage, float xValue, string xPercentile, string xSigned)
    {
        var table = Table(xLanguage);
        // Both start with a value because the compiler does not count assignments made inside the
        // lambda below as certain.
        string percentile = "", signed = "";
        // A machine whose culture writes the other separator changes nothing.
        StoredTests.InCulture(xLanguage == 0 ? "en-US" : "id-ID", () =>
        {
            percentile = TextFormat.Percentile(xValue, table);
            signed = TextFormat.Signed(xValue, table);
        });
        Assert.Equal((xPercentile, xSigned), (percentile, signed));
    }

    /// <summary>
    /// Stored dates have the month first, so 05/01/2026 is 1 May and not 5 January. The hour is
    /// padded to two digits but the day is not, and month 13 makes the text unreadable as a date,
    /// so it comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, "12/22/2026 9:05", "22 Des 2026 09:05")]
    [InlineData(1, "12/22/2026 9:05", "22 Dec 2026 09:05")]
    [InlineData(0, "05/01/2026 14:30", "1 Mei 2026 14:30")]
    [InlineData(1, "08/31/2027 0:00", "31 Aug 2027 00:00")]
    // A text that is not a stored date is shown as it is.
    [InlineData(0, "13/45/2026 9:00", "13/45/2026 9:00")]
    [InlineData(1, "", "")]
    public void A_stored_date_reads_in_the_languages_one_form_with_two_digit_hours(int xLanguage, string xStored, string xShown) =>
        Assert.Equal(xShown, TextFormat.StoredDate(Table(xLanguage), xStored));

    /// <summary>The same test on every page that names it: its date and its speed percentile.</summary>
    [Theory]
    [InlineData(0, "en-US", "22 Des 2026 09:05", "22 Des 2026", "29,6")]
    [InlineData(1, "id-ID", "22 Dec 2026 09:05", "22 Dec 2026", "29.6")]
    public void Every_page_writes_the_tests_date_and_percentile_alike(int xLanguage, string xCulture, string xDate, string xDay, string xSpeed)
    {
        using var app = new AppHarness();
        app.Gc.SettingsLanguage = xLanguage;
        app.Tm.SetLanguage();
        // The clock has to be set before the test is stored, since the stored time comes from it.
        // 02:05 UTC is expected as 9:05 below, so the app's local time runs seven hours ahead.
        app.services.UtcNow = new DateTime(2026, 12, 22, 2, 5, 0, DateTimeKind.Utc);
        // Speed 29.6, accuracy 69.3, constancy 99, endurance 58.1.
        int index = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 11, 9, 10 }, new[] { 1, 0, 1, 0 }));
        // The stored form is the same for both languages; the language enters when a page shows
        // the date.
        Assert.Equal("12/22/2026 9:05", app.Gc.HistoryTime[index]);

        StoredTests.InCulture(xCulture, () =>
        {
            app.host.ClickOrFail("PageHome/BtHistory");
            app.Settle();
            var row = app.Pm.pageHistory.historyRows[0];
            Assert.Equal((xDate, xSpeed), (row.time.Text, row.panker.Text));

            StoredTests.Open(app, PageManager.Page.chartHistory, index);
            var result = app.Pm.pageStandardChart;
            // Kept so that the detailed page can be held to exactly the same line, not merely to
            // the same date.
            string header = result.headerResult.Text;
            Assert.EndsWith(" | " + xDate, header);
            Assert.Equal(xSpeed, result.resultSpeed.Text);

            StoredTests.Open(app, PageManager.Page.proChartHistory, index);
            var detail = app.Pm.pageProChart;
            Assert.Equal(header, detail.textTestInfo.Text);
            Assert.Equal(xSpeed, detail.contentSummary.speedValue.Text);
            app.host.ClickOrFail("PageProChart/TabPanker");
            app.host.ClickOrFail("PageProChart/ContentSpeed1/BtNext");
            Assert.Equal(xSpeed, detail.contentSpeed2.pankerScorePercent.txValue.Text);
            // Normal people's range, fixed by the norms, follows the language too.
            Assert.Equal(xLanguage == 0 ? "43,9 - 53,4" : "43.9 - 53.4", app.host.Label("PageProChart/ContentSpeed2/TxTarget"));

            app.Pm.FadeToBlack(PageManager.Page.progress, false);
            app.Settle();
            var progress = app.Pm.pageProgress;
            Assert.Equal(xSpeed, progress.txLatest[0].Text);
            // The best result shows the day without the time, while the chart's readout below
            // starts with the full date and time.
            Assert.Equal(xDay, progress.txBestDate[0, 0].Text);
            Assert.StartsWith(xDate, progress.chart.readoutDate.Text);
            Assert.Equal(xSpeed, progress.chart.readoutValues[0].Text);
        });
    }
}
