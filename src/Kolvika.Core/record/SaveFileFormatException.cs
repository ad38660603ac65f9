namespace Kolvika;

/// <summary>The bytes are not a player record this program can read; the message says why.</summary>
internal sealed class SaveFileFormatException : Exception
{
    public SaveFileFormatException(string xMessage) : base(xMessage) { }
}
