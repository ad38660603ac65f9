using System.Collections;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The message toast: shows a text and hides itself five seconds after the last message.</summary>
public sealed class PopupMessage : Behaviour
{
    public const float maxWidth = 420f;
    public const float padding = 20f;
    public const float fontSize = 15f;
    // The engine cannot measure text: a generous average glyph width keeps short messages in a
    // compact pill without ever cutting a letter off; long ones wrap inside the widest pill.
    const float glyphWidth = 0.58f * fontSize;
    const float lineHeight = 1.25f * fontSize;

    public Label message = null!;
    float endTime;

    public void Show(string xMessage)
    {
        Node.SetActive(true);
        message.Text = xMessage;
        Fit(xMessage);
        Place();
        endTime = Clock.Time + 5f;
        StartCoroutine(Timer());
    }

    void Fit(string xMessage)
    {
        float textWidth = xMessage.Length * glyphWidth;
        float width = Math.Clamp(textWidth + 2 * padding, 160f, maxWidth);
        int lines = Math.Max(1, (int)MathF.Ceiling(textWidth / (maxWidth - 2 * padding)));
        float height = Math.Max(44f, lines * lineHeight + 20f);
        Node.Size = new System.Numerics.Vector2(width, height);
        message.Node.Size = new System.Numerics.Vector2(width - 2 * padding, height - 8f);
    }

    /// <summary>
    /// Above the bottom row; on the test page, whose number pad fills the lower half, over the
    /// header instead, so a message still up when a test begins never covers a key.
    /// </summary>
    void Place()
    {
        bool test = PageManager.instance?.nowPage == PageManager.Page.game;
        Node.Anchor = Node.Pivot = new System.Numerics.Vector2(0.5f, test ? 1f : 0f);
        Node.AnchoredPosition = new System.Numerics.Vector2(0, test ? -10f : bottomOffset);
    }

    /// <summary>Where the pill's foot stands off the bottom of the screen, clear of the home page's bottom row.</summary>
    public const float bottomOffset = 120f;

    IEnumerator Timer()
    {
        while (endTime > Clock.Time)
        {
            // The page may change under the message.
            Place();
            yield return WaitForFixedUpdate.Instance;
        }
        Node.SetActive(false);
    }
}
