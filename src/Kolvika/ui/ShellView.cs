using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the app-wide overlays: the message toast and the fade.</summary>
public static class ShellView
{
    /// <summary>A compact dark pill above the home page's bottom row; the toast sizes it to its text.</summary>
    public static PopupMessage BuildToast(Node xParent)
    {
        var pill = UiKit.Rect(xParent, "PopupMessage", new Vector2(0.5f, 0f), new Vector2(0, PopupMessage.bottomOffset), new Vector2(PopupMessage.maxWidth, 44), new Vector2(0.5f, 0f));
        pill.AddComponent(new Image { Sprite = toastSprite, Color = Color.FromHex("#1B2333F2") });
        var label = UiKit.Text(pill, "Message", "", PopupMessage.fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PopupMessage.maxWidth - 2 * PopupMessage.padding, 40), UiKit.textOnButton, xWrap: true);
        var toast = pill.AddComponent(new PopupMessage { message = label });
        // A message about a saved file carries a button that opens its folder.
        var action = UiKit.Button(pill, "BtAction", UiKit.btnRoundYellow, new Vector2(1f, 0f), new Vector2(-PopupMessage.padding, 8),
            new Vector2(PopupMessage.actionWidth, PopupMessage.actionHeight), "Caption", "", 14, toast.BtActionAction);
        toast.actionButton = action;
        toast.actionCaption = action.Node.Find("Caption")!.GetComponent<Label>()!;
        action.Node.SetActive(false);
        pill.SetActive(false);
        return toast;
    }

    static readonly Sprite toastSprite = new("toast", SpriteShape.RoundedRectangle, 200, 44, 22);

    /// <summary>The overlay darkens, switches the page at its darkest point, then clears.</summary>
    public static FadeToBlack BuildFade(Node xParent)
    {
        var overlay = UiKit.Fill(xParent, "FadeToBlack");
        overlay.AddComponent(new Image { Color = UiKit.fade, BlocksPointer = true });
        var fade = overlay.AddComponent(new FadeToBlack());
        const float half = 0.18f;
        var clip = new AnimationClip("show", half * 2)
            .Add(0, half, 0, 1, v => overlay.Alpha = v)
            .At(half, fade.ShowNextPage)
            .Add(half, half * 2, 1, 0, v => overlay.Alpha = v)
            .AtEnd(fade.Hide);
        overlay.AddComponent(new Animator { EntryClip = clip, UseUnscaledTime = true });
        overlay.SetActive(false);
        return fade;
    }

    /// <summary>A page that later work fills: a title, a back button, its behaviour.</summary>
    public static T BuildPlainPage<T>(Node xParent, string xName, string xTitle, Func<T, Action> xBack) where T : Behaviour, new()
    {
        var page = UiKit.Page(xParent, xName);
        var behaviour = page.AddComponent(new T());
        UiKit.Text(page, "Title", xTitle, 26, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(360, 40), xBold: true);
        UiKit.BackButton(page, xBack(behaviour));
        return behaviour;
    }
}
