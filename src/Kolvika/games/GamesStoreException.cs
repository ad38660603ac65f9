namespace Kolvika;

/// <summary>The games database could not be used: missing folder, locked, read-only or damaged.</summary>
public sealed class GamesStoreException(string xMessage, Exception xInner) : Exception(xMessage, xInner);
