using Kolvika.Engine;

namespace Kolvika;

/// <summary>The base of every dialog: opens with its animation, closes through it, acts in ClosePanel.</summary>
public class PopupPanel : Behaviour
{
    bool animLoaded;
    Animator? popupAnim;

    public virtual void Show()
    {
        if (!animLoaded)
        {
            popupAnim = Node.GetComponent<Animator>();
            animLoaded = true;
        }
        Node.InputEnabled = true;
        // Opened again before the closing animation ended: it would otherwise finish and hide the panel.
        if (IsClosing)
        {
            popupAnim!.SetTrigger("show");
            return;
        }
        Node.SetActive(true);
    }

    /// <summary>Whether the closing animation is still running.</summary>
    protected bool IsClosing => Node.ActiveInHierarchy && popupAnim is { PlayingClip: "hide" };

    /// <summary>Starts the closing animation, which ends in ClosePanel.</summary>
    public virtual void Hide()
    {
        // A panel on its way out takes no more presses: the keys go to what lies beneath.
        if (popupAnim != null && Node.ActiveInHierarchy) Node.InputEnabled = false;
        if (popupAnim != null) popupAnim.SetTrigger("hide");
        else if (Node.ActiveSelf) ClosePanel();
    }

    public virtual void ClosePanel() => Node.SetActive(false);

    /// <summary>The looked-up animation controller; null before the first Show.</summary>
    internal Animator? PopupAnimator => popupAnim;
}
