using Kolvika.Engine;

namespace Kolvika;

/// <summary>The countdown and stop overlay: each new text plays its "show" animation.</summary>
public sealed class TimerInfo : Behaviour
{
    public Label text = null!;
    public Animator animator = null!;

    public void Show() => Node.SetActive(true);

    public void Hide() => Node.SetActive(false);

    public void SetText(string xText)
    {
        text.Text = xText;
        animator.SetTrigger("show");
    }
}
