using System.Globalization;
using Kolvika.Cards;

namespace Kolvika;

/// <summary>
/// The report command: a test's detailed result or the progress page as a PDF, from a data folder's save
/// file, in the record's language. Read-only like the export: the save file is only read.
/// </summary>
public static class RecordReport
{
    /// <summary>
    /// Writes the report of test <paramref name="xTest"/> (1 the newest, as the history counts them), or of the
    /// progress page when it is null, to <paramref name="xOut"/> (refused where a file is there already) or else
    /// under a new name in <paramref name="xFolder"/>, whose path goes to the output writer. Returns 0 on success,
    /// 1 when there is no readable save file, no such test, or the file cannot be written; every failure is one
    /// line on the error writer.
    /// </summary>
    public static int Run(string xDataDir, int? xTest, string? xOut, string xFolder, DateTime xNow, TextWriter xOutput, TextWriter xError)
    {
        string path = xDataDir.TrimEnd('/', '\\') + "/" + GameControl.saveFileName;
        string shown = MessageText.Quote(path);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            xError.WriteLine($"kolvika report: no save file at {shown}");
            return 1;
        }
        var read = SaveFileReader.ReadFile(path);
        if (read.Record == null)
        {
            xError.WriteLine($"kolvika report: the save file {shown} cannot be read ({MessageText.Scrub(read.Error!, path)}); it was left as it is");
            return 1;
        }
        if (read.LostData)
            xError.WriteLine($"kolvika report: the save file {shown} is damaged; reporting what could be read ({string.Join("; ", read.Mends)})");

        var gc = new GameControl();
        gc.SetPlayerData(read.Record);
        var language = ShareEntry.LanguageOf(gc);

        ReportFigures figures;
        string stem;
        if (xTest is { } number)
        {
            int count = Math.Min(gc.HistoryData.Count, Math.Min(gc.HistoryResult.Count, gc.HistoryTime.Count));
            var entry = number >= 1 && number <= count ? ShareEntry.Of(gc, count - number, language) : null;
            if (entry == null)
            {
                xError.WriteLine(count == 0
                    ? "kolvika report: the history holds no test yet"
                    : $"kolvika report: there is no test {number.ToString(CultureInfo.InvariantCulture)}; the history holds {count.ToString(CultureInfo.InvariantCulture)}, 1 the newest");
                return 1;
            }
            figures = DetailReport.Build(entry);
            stem = "kolvika-report-" + entry.FileDate;
        }
        else
        {
            figures = ProgressReport.Build(gc, language, -1, -1, xNow);
            stem = "kolvika-progress-" + xNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }

        byte[] pdf;
        try { pdf = Report.DrawPdf(figures); }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException)
        {
            xError.WriteLine("kolvika report: the drawing library could not be loaded on this system");
            return 1;
        }

        if (xOut != null) return WriteNew(xOut, pdf, xError);
        string? saved = SharedFiles.Save(xFolder, stem, "pdf", pdf);
        if (saved == null)
        {
            xError.WriteLine($"kolvika report: the report could not be written in {MessageText.Quote(xFolder)}");
            return 1;
        }
        xOutput.WriteLine(saved);
        return 0;
    }

    /// <summary>Writes a named file that must not exist yet; a half-written file is removed.</summary>
    static int WriteNew(string xPath, byte[] xBytes, TextWriter xError)
    {
        string shown = MessageText.Quote(xPath);
        try
        {
            using var stream = new FileStream(xPath, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            try { stream.Write(xBytes); }
            catch (IOException e)
            {
                stream.Dispose();
                try { File.Delete(xPath); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
                xError.WriteLine($"kolvika report: {shown} could not be written ({MessageText.Scrub(e.Message, xPath)})");
                return 1;
            }
            return 0;
        }
        catch (IOException) when (File.Exists(xPath) || Directory.Exists(xPath))
        {
            xError.WriteLine($"kolvika report: {shown} is there already; it was left as it is");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            xError.WriteLine($"kolvika report: {shown} could not be written ({MessageText.Scrub(e.Message, xPath)})");
            return 1;
        }
    }
}
