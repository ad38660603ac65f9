/*
 * Follows the facts of a sheet test, its mode, its answers per column and the pairs left at each
 * signal, through saving, loading, export and the result pages. Record builds the shared starting
 * point: a column test at index 0 and a sheet test at index 1 with equal answers, so a difference
 * between the two comes from the mode or the scoring version. Tests write it out for a reader, an
 * app or RecordExport, then compare what comes back with the numbers given to SheetRecord.Write.
 */
using System.Text.Json;
using Kolvika.Engine;

namespace Kolvika.Tests.SheetRun;

/// <summary>Sheet tests in the record: where their facts sit, how they travel, what export says of them.</summary>
public sealed class SheetRecordTests
{
    /// <summary>A record with a column test and a Kraepelin sheet test of the same answers, the sheet one by an older scoring version.</summary>
    static PlayerData Record()
    {
        var record = new PlayerData { time = "03/07/2021 9:10" };
        record.optionInt[10] = 1;
        // Right and wrong answers per quarter; added up they give the 11, 11, 10 and 10 written
        // below as the sheet's columns.
        var answers = SliceAnswers.FromSlices([10, 11, 9, 10], [1, 0, 1, 0]);
        record.historyData.Add(answers);
        record.historyTime.Add("03/07/2021 9:05");
        record.historyResult.Add(new StandartAnalytics(answers, 8, 1, 0, 60f).GetGameResult());
        // Version 7 here, against 8 above, makes this the entry that export and the result page
        // have to score again.
        var sheet = new StandartAnalytics(answers, 7, 1, 0, 60f).GetGameResult();
        // The facts go into the result after scoring. There is one number of pairs left fewer than
        // there are columns, since the last column ends with the test and not with a signal.
        SheetRecord.Write(sheet, [11, 11, 10, 10], [48, 48, 49]);
        // A copy, so that the two entries do not hold the same list object.
        record.historyData.Add(new List<AnsweredQuestion>(answers));
        record.historyTime.Add("03/07/2021 9:07");
        record.historyResult.Add(sheet);
        return record;
    }

    [Fact]
    public void A_record_with_sheet_tests_loads_in_a_reader_of_the_format_as_it_was_and_back_with_its_sheet_facts()
    {
        var record = Record();
        // .NET's own reader of the format knows only the record's classes as they were: it loads the record whole.
        var read = Formatter.Deserialize(SaveFileWriter.ToBytes(record));
        Records.AssertEqual(record, read);
        // The mode travels as a number inside resultInt, 1 for a sheet, so a reader that knows
        // just the array carries it along.
        Assert.Equal(1, read.historyResult[1].resultInt[SheetRecord.modeSlot]);
        // What such a reader writes back still holds the sheet test.
        var again = SaveFileReader.Read(new MemoryStream(Formatter.Serialize(read))).Record!;
        Assert.Equal("column", SheetRecord.ModeName(again.historyResult[0]));
        Assert.Equal("sheet", SheetRecord.ModeName(again.historyResult[1]));
        Assert.Equal([11, 11, 10, 10], SheetRecord.Columns(again.historyResult[1]));
        Assert.Equal([48, 48, 49], SheetRecord.Left(again.historyResult[1]));
    }

    [Fact]
    public void A_record_written_before_the_sheet_mode_loads_unchanged_and_its_tests_read_column()
    {
        var old = Record();
        // Data, time and result of a test share an index, so the sheet test has to leave all three
        // lists.
        old.historyResult.RemoveAt(1);
        old.historyData.RemoveAt(1);
        old.historyTime.RemoveAt(1);
        // The file is put into the data folder before the app starts, so the app loads it as its
        // own record.
        using var app = new AppHarness(xPrepare: dir => File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), Formatter.Serialize(old)));
        Assert.Equal(0, app.Gc.PlayMode);
        var result = Assert.Single(app.Gc.HistoryResult);
        Assert.Equal("column", SheetRecord.ModeName(result));
        // Without sheet facts Columns gives an empty result, not null.
        Assert.Empty(SheetRecord.Columns(result));
        Assert.Equal(old.historyResult[0].resultFloat, result.resultFloat);

        var output = new StringWriter();
        Assert.Equal(0, RecordExport.Run(app.dataDir, "json", output, new StringWriter()));
        var test = Assert.Single(JsonDocument.Parse(output.ToString()).RootElement.EnumerateArray().ToList());
        Assert.Equal("column", test.GetProperty("mode").GetString());
        // A column test leaves these properties out of the JSON altogether, where the CSV export
        // keeps the cells and leaves them empty.
        Assert.False(test.TryGetProperty("columns", out _));
        Assert.False(test.TryGetProperty("left", out _));
    }

    [Fact]
    public void Export_gives_the_mode_and_a_sheet_tests_columns_and_pairs_left_in_both_formats()
    {
        using var h = new StateHarness();
        File.WriteAllBytes(h.SavePath, SaveFileWriter.ToBytes(Record()));
        var json = new StringWriter();
        Assert.Equal(0, RecordExport.Run(h.Folder, "json", json, new StringWriter()));
        var tests = JsonDocument.Parse(json.ToString()).RootElement.EnumerateArray().ToList();
        Assert.Equal(["column", "sheet"], tests.Select(t => t.GetProperty("mode").GetString()));
        Assert.Equal([11, 11, 10, 10], tests[1].GetProperty("columns").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal([48, 48, 49], tests[1].GetProperty("left").EnumerateArray().Select(e => e.GetInt32()));
        // The older scoring is recomputed for the export; the sheet's facts stay with it.
        Assert.Equal(8, tests[1].GetProperty("analyticsVersion").GetInt32());

        var csv = new StringWriter();
        Assert.Equal(0, RecordExport.Run(h.Folder, "csv", csv, new StringWriter()));
        // Dropping a trailing carriage return makes the checks the same for both kinds of line
        // ending.
        var lines = csv.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.EndsWith(",mode,columns,left", lines[0]);
        Assert.EndsWith(",column,,", lines[1]);
        // The numbers within a cell are parted by spaces, as the comma already parts the cells.
        Assert.EndsWith(",sheet,11 11 10 10,48 48 49", lines[2]);
    }

    [Fact]
    public void A_sheet_test_recomputed_on_its_result_page_stays_a_sheet_test_and_shows_its_work_curve()
    {
        using var app = new AppHarness(xPrepare: dir => File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), SaveFileWriter.ToBytes(Record())));
        // Opening entry 1 is what brings its result from version 7 to 8; nothing else in the test
        // asks for it.
        app.Pm.FadeToBlack(PageManager.Page.chartHistory, 1);
        app.Settle();
        var result = app.Gc.HistoryResult[1];
        Assert.Equal(8, result.resultInt[5]);
        Assert.Equal([11, 11, 10, 10], SheetRecord.Columns(result));
        // Reading the file back shows that the recomputed result was saved too, with its sheet
        // facts.
        Assert.Equal(SheetRecord.Columns(result), SheetRecord.Columns(SaveFileReader.ReadFile(app.SavePath).Record!.historyResult[1]));
        // The same answers score the same in both modes.
        Assert.Equal(app.Gc.HistoryResult[0].resultFloat, result.resultFloat);

        Assert.True(app.host.IsActive("PageStandardChart/WorkCurve"));
        Assert.False(app.host.IsActive("PageStandardChart/ScrollChart"));
        Assert.Equal("Kurva", app.host.Label("PageStandardChart/TxType"));
        Assert.Equal("Kraepelin - 1 menit - Lembar | 7 Mar 2021 09:07", app.host.Label("PageStandardChart/HeaderResult"));
        Assert.Equal("Jawaban per kolom", app.host.Label("PageStandardChart/WorkCurve/CurveTitle"));
        Assert.Equal("Sisa pasangan tiap tanda: 48 48 49", app.host.Label("PageStandardChart/WorkCurve/LeftText"));
        // Four columns make four points on the curve, joined by three segments.
        Assert.Equal(3, Enumerable.Range(0, 3).Count(k => app.host.IsActive($"PageStandardChart/WorkCurve/Segment{k}")));
        // The view button goes on from the curve to the chart and the grid, and back.
        app.host.ClickOrFail("PageStandardChart/BtType");
        Assert.True(app.host.IsActive("PageStandardChart/ScrollChart"));
        app.host.ClickOrFail("PageStandardChart/BtType");
        app.host.ClickOrFail("PageStandardChart/BtType");
        Assert.True(app.host.IsActive("PageStandardChart/WorkCurve"));

        // The detailed result shows the curve in place of the four bars.
        app.host.ClickOrFail("PageStandardChart/BtProChart");
        app.Settle();
        Assert.True(app.host.IsActive("PageProChart/ContentSummary/WorkCurve"));
        Assert.False(app.host.IsActive("PageProChart/ContentSummary/Bars"));
        Assert.Equal("Jawaban per kolom", app.host.Label("PageProChart/ContentSummary/WorkCurve/CurveTitle"));
        // Headed as the result page is: type, length and mode, then the date.
        Assert.Equal("Kraepelin - 1 menit - Lembar | 7 Mar 2021 09:07", app.host.Label("PageProChart/TextTestInfo"));

        // A column test has no curve among its views.
        app.Pm.FadeToBlack(PageManager.Page.chartHistory, 0);
        app.Settle();
        Assert.Equal("Grafik", app.host.Label("PageStandardChart/TxType"));
        // A column test has two views, so two clicks come back to the chart; a curve among them
        // would leave the label on another view.
        app.host.ClickOrFail("PageStandardChart/BtType");
        app.host.ClickOrFail("PageStandardChart/BtType");
        Assert.Equal("Grafik", app.host.Label("PageStandardChart/TxType"));
    }

    [Fact]
    public void The_history_says_which_tests_were_sheets_and_its_type_filter_shows_one_mode()
    {
        using var app = new AppHarness(xPrepare: dir => File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), SaveFileWriter.ToBytes(Record())));
        app.Pm.FadeToBlack(PageManager.Page.history, true);
        app.Settle();
        var history = app.Pm.pageHistory;
        // tableIndex is the number of rows in use, and what lies beyond it is left out. The newest
        // test comes first, so row 0 is the sheet test from index 1.
        Assert.Equal(["Kraepelin - 1 menit", "Kraepelin - 1 menit"], history.historyRowData.Take(history.tableIndex).Select(r => r.header));
        Assert.Equal(["Lembar", ""], history.historyRowData.Take(history.tableIndex).Select(r => r.mode));
        Assert.Equal("Lembar", app.host.Label("PageHistory/HistoryRow0/Mode"));
        Assert.True(app.host.IsActive("PageHistory/HistoryRow0/Mode"));
        Assert.False(app.host.IsActive("PageHistory/HistoryRow1/Mode"));
        var shown = new List<(string, int)>();
        // Five clicks go once round the filter, from all types back to all types. Both tests are
        // Kraepelin, so Pauli shows 0, Kraepelin 2 and each mode 1.
        for (int k = 0; k < 5; k++)
        {
            history.BtAllTypeAction();
            // The rows and tableIndex are filled for the filter just chosen, so this comes before
            // they are read.
            history.ShowHistory();
            shown.Add((history.txAllType.Text, history.tableIndex));
        }
        Assert.Equal([("Pauli", 0), ("Kraepelin", 2), ("Kolom", 1), ("Lembar", 1), ("Semua Jenis", 2)], shown);
    }
}
