namespace Kolvika;

/// <summary>The instructions before a test, with two worked examples; its start button starts the countdown.</summary>
public sealed class PanelTutorial : PopupPanel
{
}
