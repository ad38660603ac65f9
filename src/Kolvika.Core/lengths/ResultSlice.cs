namespace Kolvika;

/// <summary>One choice of slice on the result page: its length in seconds and the text key of its button.</summary>
public sealed record ResultSlice(float seconds, string textKey);
