/*
 * Stores events in a list that tests read directly or filter by name.
 */
namespace Kolvika.Tests;

/// <summary>Keeps every usage event the app sends, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsClient
{
    public List<(string name, Dictionary<string, object> parameters)> events = new();

    /// <summary>
    /// The parameters are copied into a dictionary, so an event that repeats a key throws.
    /// </summary>
    public void LogEvent(string xEventName, IReadOnlyList<KeyValuePair<string, object>> xParameters) =>
        events.Add((xEventName, xParameters.ToDictionary(p => p.Key, p => p.Value)));

    public IEnumerable<Dictionary<string, object>> Named(string xName) =>
        events.Where(e => e.name == xName).Select(e => e.parameters);
}
