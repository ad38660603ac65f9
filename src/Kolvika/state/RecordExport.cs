using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kolvika;

/// <summary>
/// Writes every stored test, oldest first, as the result page would show it, as JSON or CSV.
/// Read-only: the save file is opened for reading and nothing is written, renamed or counted.
/// </summary>
public static class RecordExport
{
    /// <summary>Column names and where each value sits in a result.</summary>
    static IReadOnlyList<ResultSlots.Slot> Columns => ResultSlots.all;

    /// <summary>
    /// Exports the save file of a data folder. Returns 0 on success, 1 when there is no readable save
    /// file or the output cannot be written, 2 for an unknown format; every failure is one line on the error writer.
    /// </summary>
    public static int Run(string xDataDir, string xFormat, TextWriter xOut, TextWriter xError)
    {
        ArgumentNullException.ThrowIfNull(xDataDir);
        ArgumentNullException.ThrowIfNull(xOut);
        ArgumentNullException.ThrowIfNull(xError);
        string format = (xFormat ?? "json").Trim().ToLowerInvariant();
        if (format is not ("json" or "csv"))
        {
            xError.WriteLine($"kolvika export: unknown format \"{xFormat}\"; use json or csv");
            return 2;
        }

        string path = xDataDir.TrimEnd('/', '\\') + "/" + GameControl.saveFileName;
        string shown = MessageText.Quote(path);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            xError.WriteLine($"kolvika export: no save file at {shown}");
            return 1;
        }
        var read = SaveFileReader.ReadFile(path);
        if (read.Record == null)
        {
            xError.WriteLine($"kolvika export: the save file {shown} cannot be read ({MessageText.Scrub(read.Error!, path)}); it was left as it is");
            return 1;
        }
        if (read.LostData)
            xError.WriteLine($"kolvika export: the save file {shown} is damaged; exporting what could be read ({string.Join("; ", read.Mends)})");

        var record = read.Record;
        var results = new List<GameResult>(record.historyResult.Count);
        for (int i = 0; i < record.historyResult.Count; i++)
        {
            var stored = record.historyResult[i];
            // Shown results of an older scoring version are recomputed; here only in memory.
            results.Add(stored.Slots().analyticsVersion < GameControl.currentAnalyticsVersion
                ? GameControl.Recompute(record.historyData[i], stored, GameControl.currentAnalyticsVersion)
                : stored);
        }

        try
        {
            if (format == "json") WriteJson(record, results, xOut);
            else WriteCsv(record, results, xOut);
            xOut.Flush();
        }
        catch (IOException e)
        {
            // A full disk under the output: what was written is not the whole export, and the exit says so.
            xError.WriteLine($"kolvika export: the records could not be written out ({MessageText.Scrub(e.Message, null)})");
            return 1;
        }
        return 0;
    }

    static void WriteJson(PlayerData xRecord, List<GameResult> xResults, TextWriter xOut)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            for (int i = 0; i < xResults.Count; i++)
            {
                var result = xResults[i].Slots();
                json.WriteStartObject();
                json.WriteNumber("index", i);
                json.WriteString("time", xRecord.historyTime[i]);
                foreach (var (name, kind, index) in Columns)
                {
                    switch (kind)
                    {
                        case ResultSlots.Kind.Int: json.WriteNumber(name, result.Int(index)); break;
                        case ResultSlots.Kind.Bool: json.WriteBoolean(name, result.Bool(index)); break;
                        default:
                            float value = result.Float(index);
                            if (float.IsFinite(value)) json.WriteNumber(name, value);
                            else json.WriteNull(name);
                            break;
                    }
                }
                WriteMode(json, xResults[i]);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        xOut.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <summary>The test's mode, and for a sheet test the answers of each column or segment and the pairs left at each signal.</summary>
    static void WriteMode(Utf8JsonWriter xJson, GameResult xResult)
    {
        xJson.WriteString("mode", SheetRecord.ModeName(xResult));
        if (!SheetRecord.IsSheet(xResult)) return;
        xJson.WriteStartArray("columns");
        foreach (int n in SheetRecord.Columns(xResult)) xJson.WriteNumberValue(n);
        xJson.WriteEndArray();
        xJson.WriteStartArray("left");
        foreach (int n in SheetRecord.Left(xResult)) xJson.WriteNumberValue(n);
        xJson.WriteEndArray();
    }

    static void WriteCsv(PlayerData xRecord, List<GameResult> xResults, TextWriter xOut)
    {
        var line = new StringBuilder("index,time");
        foreach (var column in Columns) line.Append(',').Append(column.name);
        line.Append(",mode,columns,left");
        xOut.WriteLine(line.ToString());
        for (int i = 0; i < xResults.Count; i++)
        {
            var result = xResults[i].Slots();
            line.Clear();
            line.Append(i.ToString(CultureInfo.InvariantCulture)).Append(',').Append(CsvField(xRecord.historyTime[i]));
            foreach (var (_, kind, index) in Columns)
            {
                line.Append(',');
                line.Append(kind switch
                {
                    ResultSlots.Kind.Int => result.Int(index).ToString(CultureInfo.InvariantCulture),
                    ResultSlots.Kind.Bool => result.Bool(index) ? "true" : "false",
                    _ => float.IsFinite(result.Float(index)) ? result.Float(index).ToString(CultureInfo.InvariantCulture) : "",
                });
            }
            // The lists in one field each, spaced, so that no quoting is needed.
            var stored = xResults[i];
            line.Append(',').Append(SheetRecord.ModeName(stored))
                .Append(',').Append(string.Join(" ", SheetRecord.Columns(stored).Select(n => n.ToString(CultureInfo.InvariantCulture))))
                .Append(',').Append(string.Join(" ", SheetRecord.Left(stored).Select(n => n.ToString(CultureInfo.InvariantCulture))));
            xOut.WriteLine(line.ToString());
        }
    }

    static string CsvField(string xValue) =>
        xValue.AsSpan().IndexOfAny(",\"\r\n") < 0 ? xValue : "\"" + xValue.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
