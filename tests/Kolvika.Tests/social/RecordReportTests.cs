/*
 * Tests two kinds of file output: the report command with its messages and exit codes, and the
 * cleaning of names for shared files. The report tests store results through an app, run
 * RecordReport on its data folder with string writers to catch its messages, and read finished
 * reports back with Pdf. Each test makes a temporary folder and deletes it in a finally block.
 */
namespace Kolvika.Tests;

/// <summary>The report command's work: which test, where the file goes, and its exit codes.</summary>
public sealed class RecordReportTests
{
    /// <summary>
    /// A fixed time, so that the date in the progress report's file name can be compared.
    /// </summary>
    static readonly DateTime now = new(2026, 12, 26, 10, 0, 0);

    static (int code, string output, string error) Run(string xDataDir, int? xTest, string? xOut, string xFolder)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = RecordReport.Run(xDataDir, xTest, xOut, xFolder, now, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_test_by_its_number_in_the_history_goes_to_the_named_file_never_over_an_existing_one()
    {
        using var app = new AppHarness();
        ShareFiguresTests.StoreKnownTest(app, 0);
        // The newest test is a Pauli one of a minute.
        StoredTests.Store(app, StoredTests.Spread(60, 2));
        string folder = Directory.CreateTempSubdirectory("kolvika-report-").FullName;
        try
        {
            string file = Path.Combine(folder, "second.pdf");
            // Number 1 is the newest test, so the Kraepelin test stored first is number 2. With a
            // named file the command prints nothing.
            var (code, output, error) = Run(app.dataDir, 2, file, folder);
            Assert.Equal((0, "", ""), (code, output, error));
            string text = Pdf.Text(File.ReadAllBytes(file));
            // In the record's language (Indonesian), the older Kraepelin test.
            Assert.Contains("HASIL TERPERINCI", text);
            Assert.Contains("Kraepelin", text);
            Assert.Contains("69 / 2 = 34,5", text);

            // The path now holds other text, which a second report must refuse to replace.
            File.WriteAllText(file, "mine");
            (code, _, error) = Run(app.dataDir, 1, file, folder);
            Assert.Equal(1, code);
            Assert.Equal($"kolvika report: '{file}' is there already; it was left as it is\n", error);
            Assert.Equal("mine", File.ReadAllText(file));

            (code, output, _) = Run(app.dataDir, 1, null, folder);
            // Without a file name the report takes one from the test's own date, not from now, and
            // prints the path with a line end, which is trimmed before the file is read.
            Assert.Equal(0, code);
            Assert.Equal(Path.Combine(folder, "kolvika-report-2026-12-22-0900.pdf") + "\n", output);
            Assert.Contains("Pauli", Pdf.Text(File.ReadAllBytes(output.TrimEnd('\n'))));

            (code, output, _) = Run(app.dataDir, null, null, folder);
            Assert.Equal(0, code);
            // A null test number gives the progress report, named by the day in now.
            Assert.Equal(Path.Combine(folder, "kolvika-progress-2026-12-26.pdf") + "\n", output);
            Assert.Contains("PERKEMBANGAN", Pdf.Text(File.ReadAllBytes(output.TrimEnd('\n'))));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void No_save_file_or_no_such_test_exits_1_with_one_line()
    {
        using var app = new AppHarness();
        string empty = Directory.CreateTempSubdirectory("kolvika-empty-").FullName;
        try
        {
            var (code, _, error) = Run(empty, 1, null, empty);
            Assert.Equal(1, code);
            // Only the start is compared, because the line goes on with a path.
            Assert.StartsWith("kolvika report: no save file at", error);

            StoredTests.Store(app, StoredTests.Spread(60, 2));
            (code, _, error) = Run(app.dataDir, 3, null, empty);
            Assert.Equal((1, "kolvika report: there is no test 3; the history holds 1, 1 the newest\n"), (code, error));
            // The history holds one test and number 3 was asked for; the refusal must leave no
            // file behind.
            Assert.Empty(Directory.GetFiles(empty));
        }
        finally { Directory.Delete(empty, true); }
    }
}

public sealed class SharedFilesTests
{
    /// <summary>
    /// Separators, colons and spaces become dashes, while dots and separators at the ends are
    /// dropped. Nothing is left of ../.. and so the name falls back on kolvika.
    /// </summary>
    [Theory]
    [InlineData("kolvika-card-2026-12-22-0900", "kolvika-card-2026-12-22-0900")]
    [InlineData("../../etc/passwd", "etc-passwd")]
    [InlineData("C:\\Windows\\x", "C--Windows-x")]
    [InlineData("Sari Wulandari/..", "Sari-Wulandari")]
    [InlineData("../..", "kolvika")]
    public void A_file_name_cannot_leave_its_folder(string xStem, string xSafe)
    {
        Assert.Equal(xSafe, SharedFiles.Safe(xStem));
        string folder = Directory.CreateTempSubdirectory("kolvika-safe-").FullName;
        try
        {
            // Checks the path really written: a separator that survived the cleaning would change
            // its directory part.
            string path = SharedFiles.Save(folder, xStem, "png", new byte[] { 1 })!;
            Assert.Equal(folder, Path.GetDirectoryName(path));
        }
        finally { Directory.Delete(folder, true); }
    }
}
