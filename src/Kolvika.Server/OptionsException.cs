namespace Kolvika.Server;

/// <summary>A setting that the server cannot start with.</summary>
public sealed class OptionsException(string xMessage) : Exception(xMessage)
{
}
