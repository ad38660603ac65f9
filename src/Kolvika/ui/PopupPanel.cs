using Kolvika.Engine;

namespace Kolvika;

/// <summary>The base of every dialog: opens with its animation, closes through it, acts in ClosePanel.</summary>
public class PopupPanel : Behaviour
{
    bool animLoaded;
    Animator? popupAnim;
    bool closing;

    public virtual void Show()
    {
        covered = false;
        if (!animLoaded)
        {
            popupAnim = Node.GetComponent<Animator>();
            animLoaded = true;
        }
        Node.InputEnabled = true;
        closing = false;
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
        // Put aside for a panel over it: it has no animation to play, it closes at once.
        if (covered)
        {
            covered = false;
            ClosePanel();
            return;
        }
        // A panel on its way out takes no more presses: the keys go to what lies beneath.
        if (popupAnim != null && Node.ActiveInHierarchy)
        {
            Node.InputEnabled = false;
            closing = true;
        }
        if (popupAnim != null) popupAnim.SetTrigger("hide");
        else if (Node.ActiveSelf) ClosePanel();
    }

    public virtual void ClosePanel()
    {
        closing = false;
        Node.SetActive(false);
    }

    // Sealed so that no panel can skip finishing with its page; panels add theirs in OnPanelDisable.
    protected sealed override void OnDisable()
    {
        // The page went away with this panel up. The engine drops the clip of a deactivated
        // animator, so a closing panel would never reach ClosePanel and would come back with
        // the page half-shown and deaf to input: it finishes now instead.
        if (Node.ActiveSelf) FinishWithPage();
        OnPanelDisable();
    }

    /// <summary>Called when the panel stops being active, after it has finished with its page.</summary>
    protected virtual void OnPanelDisable() { }

    /// <summary>
    /// Called when the page leaves while the panel is open or closing: a closing panel completes
    /// its close, an open one is hidden without its close action (as a page's ClearPanel does).
    /// </summary>
    protected virtual void FinishWithPage()
    {
        if (closing) ClosePanel();
        else Node.SetActive(false);
    }

    /// <summary>Whether the panel is up and not on its way out: one a panel over every page may stand in for.</summary>
    public bool IsUp => Node.ActiveInHierarchy && !closing;

    bool covered;

    /// <summary>Put aside while a panel over every page (a sign-in, a share) stands in its place.</summary>
    internal void Cover()
    {
        covered = true;
        Node.SetActive(false);
    }

    /// <summary>Back once that panel has gone, unless it was closed meanwhile or its page has left.</summary>
    internal void Uncover()
    {
        if (!covered) return;
        covered = false;
        if (Node.Parent is { ActiveInHierarchy: true }) Node.SetActive(true);
    }

    /// <summary>Its page has left while it was put aside: it stays closed.</summary>
    internal void Forget() => covered = false;

    /// <summary>The looked-up animation controller; null before the first Show.</summary>
    internal Animator? PopupAnimator => popupAnim;
}
