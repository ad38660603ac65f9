/*
 * Checks how command-line words become a run mode with options or a one-line refusal, and what the
 * program then prints and returns. The first theories split a string at spaces, hand it to
 * CommandLine.Parse and look only at Options and Error. The later tests go through
 * DesktopProgram.Run with string writers in place of the console, so the exit code and both
 * streams can be compared without starting a process. The export test also builds a scene over a
 * real temporary folder, and clears static state before it ends.
 */
using Kolvika.Engine;

namespace Kolvika.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Order does not matter between options, and a value may follow a space or an equals sign.
    /// Help and version win over the rest of the line: "--data-dir d --version" comes out with no
    /// data folder at all.
    /// </summary>
    [Theory]
    [InlineData("", RunMode.Window, null, null, "json")]
    [InlineData("--data-dir /tmp/k", RunMode.Window, "/tmp/k", null, "json")]
    [InlineData("--data-dir=/tmp/k --screenshot shot.png", RunMode.Window, "/tmp/k", "shot.png", "json")]
    [InlineData("--screenshot a.png --data-dir d", RunMode.Window, "d", "a.png", "json")]
    [InlineData("--help", RunMode.Help, null, null, "json")]
    [InlineData("-h", RunMode.Help, null, null, "json")]
    [InlineData("--data-dir d --version", RunMode.Version, null, null, "json")]
    [InlineData("export", RunMode.Export, null, null, "json")]
    [InlineData("export --format csv", RunMode.Export, null, null, "csv")]
    [InlineData("export --data-dir d --format=json", RunMode.Export, "d", null, "json")]
    [InlineData("export --help", RunMode.Help, null, null, "json")]
    public void AcceptedArguments(string line, RunMode mode, string? dataDir, string? screenshot, string format)
    {
        // The error is checked first, so a line refused by mistake fails with its own message. The
        // comparison after it is between two separate instances and relies on CommandLineOptions
        // having value equality.
        var result = CommandLine.Parse(Split(line));
        Assert.Null(result.Error);
        Assert.Equal(new CommandLineOptions(mode, dataDir, screenshot, format), result.Options);
    }

    /// <summary>
    /// The test number is 1 unless --test gives another, even when --progress asks for the other
    /// report. Options belong to their command: --format is unknown to report, and --out is unknown
    /// without it.
    /// </summary>
    [Theory]
    [InlineData("report", 1, false, null, null)]
    [InlineData("report --test 3 --out r.pdf --data-dir d", 3, false, "r.pdf", null)]
    [InlineData("report --progress --out=p.pdf", 1, true, "p.pdf", null)]
    [InlineData("report --test 0", 0, false, null, "kolvika: --test needs a test's number in the history, 1 for the newest, not '0'; see --help")]
    [InlineData("report --test x", 0, false, null, "kolvika: --test needs a test's number in the history, 1 for the newest, not 'x'; see --help")]
    [InlineData("report --test 2 --progress", 0, false, null, "kolvika: --test and --progress name two reports: give one; see --help")]
    [InlineData("report --format csv", 0, false, null, "kolvika: unknown report option '--format'; see --help")]
    [InlineData("report --out", 0, false, null, "kolvika: option '--out' needs a value; see --help")]
    [InlineData("--out r.pdf", 0, false, null, "kolvika: unknown option '--out'; see --help")]
    public void TheReportCommand(string line, int test, bool progress, string? output, string? error)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.Equal(error, result.Error);
        // A refused line has no report to compare, so the 0, false and null in those rows are
        // fillers that nothing reads.
        if (error != null) return;
        Assert.Equal((RunMode.Report, test, progress, output), (result.Options!.Mode, result.Options.ReportTest, result.Options.ReportProgress, result.Options.ReportOut));
    }

    /// <summary>
    /// The option belongs to the window's command line, not to export, which refuses it by name.
    /// Giving it twice is an error rather than the last one winning.
    /// </summary>
    [Theory]
    [InlineData("--games-db /mnt/shared/games.db", "/mnt/shared/games.db", null)]
    [InlineData("--data-dir d --games-db=g.db", "g.db", null)]
    [InlineData("--games-db", null, "kolvika: option '--games-db' needs a value; see --help")]
    [InlineData("--games-db a --games-db b", null, "kolvika: option '--games-db' is given twice; see --help")]
    [InlineData("export --games-db g.db", null, "kolvika: unknown export option '--games-db'; see --help")]
    public void TheGamesDatabaseOption(string line, string? gamesDb, string? error)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.Equal(error, result.Error);
        if (error == null) Assert.Equal(gamesDb, result.Options!.GamesDb);
    }

    /// <summary>
    /// A word that starts with dashes is not taken as a value, so "--screenshot --data-dir d"
    /// complains about --screenshot. An empty value after the equals sign counts as missing. A flag
    /// that takes no value is quoted whole, as in '--help=yes', while '--format' is named without
    /// its value.
    /// </summary>
    [Theory]
    [InlineData("--x", "kolvika: unknown option '--x'; see --help")]
    [InlineData("--data-dir", "kolvika: option '--data-dir' needs a value; see --help")]
    [InlineData("--screenshot --data-dir d", "kolvika: option '--screenshot' needs a value; see --help")]
    [InlineData("--data-dir=", "kolvika: option '--data-dir' needs a value; see --help")]
    [InlineData("--data-dir a --data-dir b", "kolvika: option '--data-dir' is given twice; see --help")]
    [InlineData("stray", "kolvika: unexpected argument 'stray'; see --help")]
    [InlineData("--help=yes", "kolvika: unknown option '--help=yes'; see --help")]
    [InlineData("export --format xml", "kolvika: unknown export format 'xml' (json or csv); see --help")]
    [InlineData("export --format", "kolvika: option '--format' needs a value; see --help")]
    [InlineData("export --screenshot a.png", "kolvika: unknown export option '--screenshot'; see --help")]
    [InlineData("--format csv", "kolvika: unknown option '--format'; see --help")]
    public void RefusedArguments(string line, string message)
    {
        var result = CommandLine.Parse(Split(line));
        // A refusal must carry no options, just as an accepted line carries no error, so a caller
        // can decide on either one.
        Assert.Null(result.Options);
        Assert.Equal(message, result.Error);
    }

    /// <summary>
    /// A command line that cannot be understood ends with 2. The export test below expects 1 for a
    /// line that parses but cannot be carried out.
    /// </summary>
    [Theory]
    [InlineData("--help", 0, true, false)]
    [InlineData("--version", 0, true, false)]
    [InlineData("--bogus", 2, false, true)]
    [InlineData("--data-dir", 2, false, true)]
    [InlineData("export --format yaml", 2, false, true)]
    [InlineData("report --test none", 2, false, true)]
    public void ExitCodesAndStreams(string line, int code, bool printsOut, bool printsOneErrorLine)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(code, DesktopProgram.Run(Split(line), stdout, stderr));
        Assert.Equal(printsOut, stdout.ToString().Length > 0);
        string err = stderr.ToString();
        // The predicate form requires exactly one line with the prefix. Trimming the last line
        // break first keeps the split from yielding an empty line at the end.
        if (printsOneErrorLine) Assert.Single(err.TrimEnd('\n').Split('\n'), l => l.StartsWith("kolvika: ", StringComparison.Ordinal));
        else Assert.Equal("", err);
    }

    [Theory]
    [InlineData("option")]
    [InlineData("export data folder")]
    public void AVeryLongArgumentIsShownCutWithItsLength(string xWhere)
    {
        string huge = new string('x', 100_000);
        // The first case fails on an unknown option and the second on a folder name too long to
        // use, so below only a nonzero code is required, not the same one.
        string[] args = xWhere == "option" ? ["--" + huge] : ["export", "--data-dir", "/tmp/" + huge];
        var stderr = new StringWriter();
        Assert.NotEqual(0, DesktopProgram.Run(args, new StringWriter(), stderr));
        string line = Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n'));
        Assert.InRange(line.Length, 1, 399);
        // Two dashes and 100,000 letters make 100,002 characters. For the folder only the wording
        // is checked, not the count.
        Assert.Contains(xWhere == "option" ? "(100002 characters)" : "characters)", line);
    }

    [Theory]
    [InlineData(56)]
    [InlineData(57)]
    public void ALongArgumentIsCutBetweenLettersNotInsideOne(int xAsciiBefore)
    {
        // "--" and the letters before make the cut fall on either half of a letter outside the basic plane.
        string argument = "--" + new string('x', xAsciiBefore) + string.Concat(Enumerable.Repeat("𝄞", 50));
        // The message is looked at as text first and then encoded, because half a letter left by
        // the cut would still pass as an ordinary string.
        var stderr = new StringWriter();
        Assert.Equal(2, DesktopProgram.Run([argument], new StringWriter(), stderr));
        string line = Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n'));
        // Only the exception matters here, not the bytes: this encoder throws on a lone surrogate,
        // where the default one would quietly put in a replacement character.
        new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetBytes(line);
        // Length counts UTF-16 units, so each of the 50 letters counts twice: 2 + 56 + 100 gives
        // 158, and with 57 letters before them 159.
        Assert.Contains($"({argument.Length} characters)", line);
    }

    [Fact]
    public void VersionNamesTheProgram()
    {
        var stdout = new StringWriter();
        DesktopProgram.Run(new[] { "--version" }, stdout, new StringWriter());
        Assert.Equal("Kolvika " + DesktopProgram.Version + Environment.NewLine, stdout.ToString());
        // Only the start is fixed, so a suffix after the number does not break the test.
        Assert.StartsWith("0.1.0", DesktopProgram.Version, StringComparison.Ordinal);
    }

    [Fact]
    public void ExportReadsTheDataFolderAndLeavesItAsItWas()
    {
        // The folder starts out empty, so the first export has no record to read: it must fail
        // with one line and must not create anything.
        var dir = Directory.CreateTempSubdirectory("kolvika-export-").FullName;
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(1, DesktopProgram.Run(new[] { "export", "--data-dir", dir }, stdout, stderr));
            Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n'));
            Assert.Empty(Directory.GetFileSystemEntries(dir));

            // A record written by the program itself exports as a JSON array.
            var services = new HeadlessServices(dir);
            var host = new HeadlessHost(services);
            // Building the scene and running one step leaves playerInfo.dat in the folder. Its
            // bytes are kept before the export, to compare with those after it.
            AppScene.Build(host.Scene, new NoAnalytics());
            host.Step();
            AppScene.ResetInstances();
            var before = File.ReadAllBytes(Path.Combine(dir, "playerInfo.dat"));
            // A new writer, so that the output compared below comes from this run alone.
            stdout = new StringWriter();
            Assert.Equal(0, DesktopProgram.Run(new[] { "export", "--data-dir", dir, "--format", "json" }, stdout, new StringWriter()));
            Assert.Equal("[]", stdout.ToString().Trim());
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, "playerInfo.dat")));
        }
        finally
        {
            // The client is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            GameAnalytics.client = null;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Stands in for the client that AppScene.Build asks for and drops each event, so the test
    /// reports nothing.
    /// </summary>
    sealed class NoAnalytics : IAnalyticsClient
    {
        public void LogEvent(string xEventName, IReadOnlyList<KeyValuePair<string, object>> xParameters) { }
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments instead of one empty argument. There is no
    /// quoting, so a row cannot hold an argument with a space in it.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
