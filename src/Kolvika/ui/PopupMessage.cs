using System.Collections;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The message toast: shows a text and hides itself five seconds after the last message.</summary>
public sealed class PopupMessage : Behaviour
{
    public Label message = null!;
    float endTime;

    public void Show(string xMessage)
    {
        Node.SetActive(true);
        message.Text = xMessage;
        endTime = Clock.Time + 5f;
        StartCoroutine(Timer());
    }

    IEnumerator Timer()
    {
        while (endTime > Clock.Time) yield return WaitForFixedUpdate.Instance;
        Node.SetActive(false);
    }
}
