/*
 * Runs RecordExport.Run on save files in a StateHarness folder and checks its exit code, its
 * output and its error text. Version7Record builds the shared input, and Export runs the command
 * with both writers caught as strings. The exit codes checked are 0 for a finished export, 1 for a
 * save file that cannot be read or an output that cannot be written, and 2 for an unknown format.
 * Some tests also compare the folder before and after, because an export must change nothing in
 * it.
 */
using System.Globalization;
using System.Text.Json;

namespace Kolvika.Tests;

public sealed class RecordExportTests
{
    /// <summary>The worked example stored by an older scoring version, with stale values and a leaderboard mark.</summary>
    static PlayerData Version7Record()
    {
        // The record's own time differs from the 9:05 of the test below, so an export that took
        // the wrong one would show.
        var record = new PlayerData { time = "03/07/2021 9:10" };
        var old = new StandartAnalytics(SliceAnswers.FromSlices([10, 11, 9, 10], [1, 0, 1, 0]), 7, 0, 0, 60f).GetGameResult();
        // The export works from the answers, so it must replace these values and the version 7
        // with new ones; leaderboardSent is expected to be false in spite of the true set here.
        old.resultFloat[9] = 31.5f;
        old.resultFloat[12] = 50f;
        old.resultBool[0] = true;
        record.historyData.Add(SliceAnswers.FromSlices([10, 11, 9, 10], [1, 0, 1, 0]));
        record.historyTime.Add("03/07/2021 9:05");
        record.historyResult.Add(old);
        record.optionInt[10] = 1;
        return record;
    }

    static (int code, string output, string error) Export(string xFolder, string xFormat)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = RecordExport.Run(xFolder, xFormat, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void AVersion7FileWrittenByBinaryFormatterIsExportedWithVersion8ValuesAndLeftUnchanged()
    {
        var before = CultureInfo.CurrentCulture;
        // Indonesian writes a decimal comma, so a number formatted with the current culture would
        // come out as 95,2 and fail the checks below.
        CultureInfo.CurrentCulture = new CultureInfo("id-ID");
        try
        {
            using var h = new StateHarness();
            var bytes = Formatter.Serialize(Version7Record());
            File.WriteAllBytes(h.SavePath, bytes);
            var written = File.GetLastWriteTimeUtc(h.SavePath);

            var (code, output, error) = Export(h.Folder, "json");

            Assert.Equal(0, code);
            Assert.Equal("", error);
            using var json = JsonDocument.Parse(output);
            var test = Assert.Single(json.RootElement.EnumerateArray().ToList());
            Assert.Equal(0, test.GetProperty("index").GetInt32());
            Assert.Equal("03/07/2021 9:05", test.GetProperty("time").GetString());
            // The slices give 10 + 11 + 9 + 10 = 40 right out of 42, so accuracy is 95.2. A
            // straight line fitted through the four falls by 0.2 a slice, from 10.3 to 9.7, which
            // makes hanker_15s -0.6.
            var expected = new Dictionary<string, double>
            {
                ["timeId"] = 0, ["typeId"] = 0, ["analyticsVersion"] = 8, ["totalTrue"] = 40, ["totalFalse"] = 2,
                ["totalQuestion"] = 42, ["jankerMax_15s"] = 11, ["jankerMin_15s"] = 9, ["janker_15s"] = 2,
                ["testTime"] = 60, ["accuracy"] = 95.2, ["panker_1m"] = 40, ["panker_15s"] = 10,
                ["pankerPersen_15s"] = 29.6, ["jankerPersen_15s"] = 99, ["hanker_15s"] = -0.6,
                ["hankerPersen_15s"] = 58.1, ["tiankerPersen_15s"] = 69.3, ["hankerLast"] = 9.7, ["hankerFirst"] = 10.3,
            };
            foreach (var (name, value) in expected) Assert.Equal(value, test.GetProperty(name).GetDouble(), 5);
            Assert.False(test.GetProperty("leaderboardSent").GetBoolean());
            // A float widened to double would print as 95.19999 and more digits, yet pass the
            // comparison to five decimals above, so the text is checked too.
            Assert.Contains("\"accuracy\": 95.2", output);

            Assert.Equal(bytes, File.ReadAllBytes(h.SavePath));
            Assert.Equal(written, File.GetLastWriteTimeUtc(h.SavePath));
            Assert.Equal(["playerInfo.dat"], Directory.GetFiles(h.Folder).Select(Path.GetFileName));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void CsvHasAHeaderAndOneRowPerTestWithDecimalPoints()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("id-ID");
        try
        {
            using var h = new StateHarness();
            var record = Version7Record();
            record.historyData.Add([new AnsweredQuestion(1, true)]);
            record.historyTime.Add("03/08/2021 10:00");
            record.historyResult.Add(new StandartAnalytics(record.historyData[1], 8, 1, 1, 120f).GetGameResult());
            File.WriteAllBytes(h.SavePath, SaveFileWriter.ToBytes(record));

            var (code, output, _) = Export(h.Folder, "csv");

            Assert.Equal(0, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Equal(3, lines.Length);
            Assert.Equal("index,time,timeId,typeId,analyticsVersion,totalTrue,totalFalse,totalQuestion,jankerMax_15s,jankerMin_15s,janker_15s,testTime,accuracy,panker_1m,panker_15s,pankerPersen_15s,jankerPersen_15s,hanker_15s,hankerPersen_15s,tiankerPersen_15s,hankerLast,hankerFirst,leaderboardSent,mode,columns,left", lines[0]);
            // The last two fields, columns and left, are empty for this test in column mode. A
            // decimal comma would split 95.2 into two fields and shift the rest.
            Assert.Equal("0,03/07/2021 9:05,0,0,8,40,2,42,11,9,2,60,95.2,40,10,29.6,99,-0.6,58.1,69.3,9.7,10.3,false,column,,", lines[1]);
            Assert.StartsWith("1,03/08/2021 10:00,1,1,8,1,0,1,", lines[2]);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [TheoryNeeding(Need.FullDevice)]
    [InlineData("json")]
    [InlineData("csv")]
    public void AnOutputThatCannotBeWrittenGivesOneLineAndExit1(string xFormat)
    {
        using var h = new StateHarness();
        File.WriteAllBytes(h.SavePath, SaveFileWriter.ToBytes(Version7Record()));
        // The device that is always full, as an export sent to a full disk.
        var full = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
        var error = new StringWriter();
        try
        {
            // Text this short may still sit in the writer's buffer, so Run has to flush before it
            // returns, or the full device would go unnoticed.
            Assert.Equal(1, RecordExport.Run(h.Folder, xFormat, full, error));
        }
        finally
        {
            // Disposing flushes what is still buffered and may fail again; that must not hide the
            // result of the assertion.
            try { full.Dispose(); } catch (IOException) { }
        }
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kolvika export: the records could not be written", line);
    }

    [Fact]
    public void NoSaveFileGivesOneLineAndExit1()
    {
        using var h = new StateHarness();
        var (code, output, error) = Export(h.Folder, "json");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ADamagedSaveFileGivesOneLineAndExit1AndIsLeftAsItIs()
    {
        using var h = new StateHarness();
        // Cut after 300 bytes, the start is sound and the end is missing. The empty output below
        // shows that not even the CSV header goes out before the record has been read.
        var bytes = SaveFileWriter.ToBytes(Version7Record())[..300];
        File.WriteAllBytes(h.SavePath, bytes);
        var (code, output, error) = Export(h.Folder, "csv");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(bytes, File.ReadAllBytes(h.SavePath));
        Assert.Single(Directory.GetFiles(h.Folder));
    }

    [Fact]
    public void AnUnknownFormatIsRefused()
    {
        using var h = new StateHarness();
        // The folder holds no save file, which alone would give 1, so the 2 shows that the format
        // is checked first.
        Assert.Equal(2, Export(h.Folder, "xml").code);
    }
}
