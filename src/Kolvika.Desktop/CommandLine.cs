/*
 * Turns the argument array into either a set of options or one printable error line. Parse works
 * in two stages: a loop collects raw option values and refuses unknown, repeated or valueless
 * options, then the checks after it settle the mode, fill in defaults and test values that depend
 * on each other. Both outcomes leave through Ok or Fail, so a result made here carries options or
 * an error, not both.
 */
namespace Kolvika.Desktop;

/// <summary>What the program was asked to do.</summary>
public enum RunMode { Window, Help, Version, Export, Report }

/// <summary>The parsed command line.</summary>
public sealed record CommandLineOptions(
    RunMode Mode,
    string? DataDir = null,
    string? ScreenshotPath = null,
    string ExportFormat = "json",
    string? GamesDb = null,
    string? GamesServer = null,
    int ReportTest = 1,
    bool ReportProgress = false,
    string? ReportOut = null);

/// <summary>Either options or the one-line message that explains why the arguments were refused.</summary>
public sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    public bool IsError => Error != null;
}

/// <summary>Parses the arguments without touching the window, the disk or the console.</summary>
public static class CommandLine
{
    public const string Usage =
        "Usage: kolvika [--data-dir DIR] [--games-db FILE | --games-server URL] [--screenshot FILE]\n" +
        "       kolvika export [--format json|csv] [--data-dir DIR]\n" +
        "       kolvika report [--test N | --progress] [--out FILE] [--data-dir DIR]\n" +
        "       kolvika --help | --version\n" +
        "\n" +
        "Practise the Pauli and Kraepelin work tests.\n" +
        "\n" +
        "Options:\n" +
        "  --data-dir DIR      keep the saved data in DIR instead of the usual folder\n" +
        "  --games-db FILE     keep the leaderboards and the cloud copy in FILE (for example on a\n" +
        "                      shared drive) instead of games.db in the data folder\n" +
        "  --games-server URL  use the games server at URL for the leaderboards and the cloud copy,\n" +
        "                      from now on in this data folder; 'none' goes back to this computer's\n" +
        "                      games database\n" +
        "  --screenshot FILE   open, wait until the first page is shown, save a PNG to FILE, exit\n" +
        "  --help              show this help\n" +
        "  --version           show the version\n" +
        "\n" +
        "export: write the test records to standard output (json by default, or csv)\n" +
        "report: write a printable report (PDF) of test N of the history (newest 1, the default) or\n" +
        "        of the progress page, to FILE (never over an existing file) or else into the\n" +
        "        documents folder, whose new file is then named on standard output\n";

    static readonly string[] ExportFormats = { "json", "csv" };

    /// <summary>
    /// The command word counts only as the first argument; "--data-dir x export" ends in an
    /// unexpected argument error. Without a command word the mode is the window, unless help or
    /// version is asked for.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool export = args.Count > 0 && args[0] == "export";
        bool report = args.Count > 0 && args[0] == "report";
        int i = export || report ? 1 : 0;
        string? dataDir = null, screenshot = null, format = null, gamesDb = null, gamesServer = null, test = null, output = null;
        bool help = false, version = false, progress = false;

        for (; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign, so "--data-dir=a=b" gives the value "a=b". The
            // position must be above 2 to leave a name after the dashes; "--=x" stays whole and is
            // refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            // The guards tie options to their command. An option whose guard fails falls through
            // to the default case, so "export --version" and "--help=1" are both reported as
            // unknown.
            switch (name)
            {
                case "--help" or "-h" when inlineValue == null:
                    help = true;
                    break;
                case "--version" when inlineValue == null && !export && !report:
                    version = true;
                    break;
                case "--progress" when inlineValue == null && report:
                    progress = true;
                    break;
                case "--data-dir":
                case "--screenshot" when !export && !report:
                case "--games-db" when !export && !report:
                case "--games-server" when !export && !report:
                case "--format" when export:
                case "--test" when report:
                case "--out" when report:
                {
                    string? value = inlineValue;
                    if (value == null)
                    {
                        // A following argument that starts with two dashes is taken as the next
                        // option, not as a value. Such a value can still be given inline, as in
                        // "--out=--x". Taking the value advances the index, so the loop does not
                        // read it again.
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                    }
                    // Also catches an empty inline value such as "--out=".
                    if (string.IsNullOrWhiteSpace(value)) return Fail($"option {MessageText.Quote(name)} needs a value");
                    // The reference points at the variable this option fills, so the duplicate
                    // check and the assignment are written once. A new option with a value needs
                    // its own branch here as well as a case label, or it would land in the data
                    // folder's variable.
                    ref string? slot = ref dataDir;
                    if (name == "--screenshot") slot = ref screenshot;
                    else if (name == "--format") slot = ref format;
                    else if (name == "--games-db") slot = ref gamesDb;
                    else if (name == "--games-server") slot = ref gamesServer;
                    else if (name == "--test") slot = ref test;
                    else if (name == "--out") slot = ref output;
                    // Null means not given yet. This holds because blank values were refused above
                    // and the defaults are applied only after the loop.
                    if (slot != null) return Fail($"option {MessageText.Quote(name)} is given twice");
                    slot = value;
                    break;
                }
                default:
                    string shown = MessageText.Quote(arg);
                    if (arg.StartsWith('-')) return Fail(export ? $"unknown export option {shown}" : report ? $"unknown report option {shown}" : $"unknown option {shown}");
                    return Fail($"unexpected argument {shown}");
            }
        }

        // Help wins over version and over the checks below, but not over an error found in the
        // loop: "report --test x --help" shows help, while "--help --bogus" fails.
        if (help) return Ok(new CommandLineOptions(RunMode.Help));
        if (version) return Ok(new CommandLineOptions(RunMode.Version));
        if (export)
        {
            format ??= "json";
            // The match is exact, so "JSON" is refused.
            if (Array.IndexOf(ExportFormats, format) < 0) return Fail($"unknown export format {MessageText.Quote(format)} (json or csv)");
            return Ok(new CommandLineOptions(RunMode.Export, dataDir, ExportFormat: format));
        }
        if (report)
        {
            if (progress && test != null) return Fail("--test and --progress name two reports: give one");
            int number = 1;
            // Only plain digits pass: a sign, a space, zero or a number too large for an int is
            // refused. Without the option the parse is skipped and the number stays 1.
            if (test != null && (!int.TryParse(test, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number) || number < 1))
                return Fail($"--test needs a test's number in the history, 1 for the newest, not {MessageText.Quote(test)}");
            return Ok(new CommandLineOptions(RunMode.Report, dataDir, ReportTest: number, ReportProgress: progress, ReportOut: output));
        }
        // The word "none" is not an address, so it skips the parse and is passed on as it stands.
        // It may also be combined with a games database file, since it names no second service.
        if (gamesServer != null && gamesServer != "none" && Kolvika.GamesServerSettings.ParseServer(gamesServer, out var serverError) == null)
            return Fail($"{MessageText.Quote(gamesServer)} {serverError}");
        if (gamesDb != null && gamesServer != null && gamesServer != "none") return Fail("--games-db and --games-server name two games services: give one");
        return Ok(new CommandLineOptions(RunMode.Window, dataDir, screenshot, GamesDb: gamesDb, GamesServer: gamesServer));
    }

    /// <summary>The one line printed for refused arguments: the problem and where to look.</summary>
    public static string ErrorLine(string problem) => $"kolvika: {problem}; see --help";

    static CommandLineResult Ok(CommandLineOptions options) => new(options, null);
    /// <summary>
    /// Adds the program name and the help hint here, so callers pass only the problem itself.
    /// </summary>
    static CommandLineResult Fail(string problem) => new(null, ErrorLine(problem));
}
