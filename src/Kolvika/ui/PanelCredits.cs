namespace Kolvika;

/// <summary>The program's name, version and licence.</summary>
public sealed class PanelCredits : PopupPanel
{
}
