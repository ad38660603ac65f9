namespace Kolvika;

/// <summary>The question before leaving the app.</summary>
public sealed class PanelQuit : PopupPanel
{
    public void BtYesAction() => Services.Quit();
}
