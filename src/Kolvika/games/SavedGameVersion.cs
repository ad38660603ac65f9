namespace Kolvika;

/// <summary>A version of a saved game in the games database; version 0 when nothing was written yet.</summary>
public sealed record SavedGameVersion(long version, string? description, long playedMilliseconds);
