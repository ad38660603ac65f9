using Kolvika.Engine;

namespace Kolvika;

/// <summary>The overlay that covers the screen while pages change.</summary>
public sealed class FadeToBlack : Behaviour
{
    public PageManager.Page nextPage;
    public bool boolParam;
    public int intParam;

    public void Show(PageManager.Page xNextPage, int xParam)
    {
        nextPage = xNextPage;
        intParam = xParam;
        // Activating a running overlay does nothing, so a later request only changes the target.
        Node.SetActive(true);
    }

    public void Show(PageManager.Page xNextPage, bool xParam)
    {
        nextPage = xNextPage;
        boolParam = xParam;
        Node.SetActive(true);
    }

    /// <summary>Called by the overlay's animation when the screen is fully covered.</summary>
    public void ShowNextPage() => PageManager.instance?.ShowPange(nextPage, boolParam, intParam);

    /// <summary>Called by the overlay's animation when it has faded out.</summary>
    public void Hide() => Node.SetActive(false);
}
