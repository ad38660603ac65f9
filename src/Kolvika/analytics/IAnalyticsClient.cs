namespace Kolvika;

/// <summary>Where usage events go; the answer is never awaited and a failure changes nothing.</summary>
public interface IAnalyticsClient
{
    void LogEvent(string xEventName, IReadOnlyList<KeyValuePair<string, object>> xParameters);
}
