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
        Node.SetActive(true);
    }

    /// <summary>Starts the closing animation, which ends in ClosePanel.</summary>
    public virtual void Hide()
    {
        if (popupAnim != null) popupAnim.SetTrigger("hide");
        else if (Node.ActiveSelf) ClosePanel();
    }

    public virtual void ClosePanel() => Node.SetActive(false);

    /// <summary>The looked-up animation controller; null before the first Show.</summary>
    internal Animator? PopupAnimator => popupAnim;
}
