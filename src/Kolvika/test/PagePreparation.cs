using Kolvika.Engine;

namespace Kolvika;

/// <summary>The choice of test type and length before a test.</summary>
public sealed class PagePreparation : Behaviour
{
    public void Show() { }

    public void BtBackAction() => PageManager.instance?.FadeToBlack(PageManager.Page.home);
}
