namespace Kolvika;

/// <summary>The answer of a profile request: the fields it carries, or an error instead.</summary>
public sealed class SocialGraphResult
{
    public SocialGraphResult(IReadOnlyDictionary<string, object>? xResultDictionary, string? xError = null)
    {
        ResultDictionary = xResultDictionary;
        Error = xError;
    }

    public static SocialGraphResult Failed(string xError) => new(null, xError);

    /// <summary>The requested fields that the profile has; null when the request failed.</summary>
    public IReadOnlyDictionary<string, object>? ResultDictionary { get; }
    public string? Error { get; }
}
