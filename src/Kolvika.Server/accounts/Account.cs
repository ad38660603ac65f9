namespace Kolvika.Server;

/// <summary>A signed-in player as the server knows them.</summary>
public sealed record Account(long Id, string Name);
