/*
 * Writes usage events to a local file, one JSON line each. LogEvent builds the whole line in
 * memory and only then opens the file and appends it, so an event that fails while being built
 * leaves no partial line. The file is opened and closed again for each event.
 */
using System.Globalization;
using System.Text.Json;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Appends each event as one JSON object per line to analytics.jsonl in the data folder; nothing leaves the machine.</summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient
{
    readonly string path;
    /// <summary>
    /// Clock and file access are fetched anew for each event, while the path is fixed at
    /// construction.
    /// </summary>
    readonly Func<DateTime> utcNow;
    readonly Func<ISystemFiles> files;

    public JsonLinesAnalyticsClient(IPlatformServices xServices)
    {
        path = Path.Combine(xServices.DataPath, "analytics.jsonl");
        utcNow = () => xServices.UtcNow;
        files = () => xServices.Files;
    }

    public string FilePath => path;

    public void LogEvent(string xEventName, IReadOnlyList<KeyValuePair<string, object>> xParameters)
    {
        try
        {
            var buffer = new MemoryStream();
            // The writer must be disposed before the newline is added, since disposing flushes the
            // JSON into the buffer.
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("event", xEventName);
                json.WriteStartObject("params");
                foreach (var (name, value) in xParameters)
                {
                    // Other types become invariant text, and null an empty string. A NaN or
                    // infinite number makes WriteNumber throw ArgumentException, which drops the
                    // event.
                    switch (value)
                    {
                        case int i: json.WriteNumber(name, i); break;
                        case float f: json.WriteNumber(name, f); break;
                        case double d: json.WriteNumber(name, d); break;
                        default: json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                }
                json.WriteEndObject();
                json.WriteString("time", utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            using var file = RegularFile.OpenAppend(path, files());
            if (file == null) return;
            // Writing left the position at the end, where CopyTo would find nothing to copy.
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // An event that cannot be written is dropped: nothing in the app depends on it.
        }
    }
}
