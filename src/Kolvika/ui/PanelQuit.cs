using System.Globalization;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The question before leaving the app; it warns when the last results could not be saved.</summary>
public sealed class PanelQuit : PopupPanel
{
    /// <summary>The card, grown to make room for the warning; assigned by the view.</summary>
    public Node card = null!;
    public Label notSaved = null!;
    public Vector2 cardSize, cardSizeWithWarning;

    // Leaving is the last chance to save: try again, and say so when it still fails.
    public override void Show()
    {
        ShowWarning(!(GameControl.instance?.RetryFailedSave() ?? true));
        base.Show();
    }

    public void BtYesAction()
    {
        GameControl.instance?.RetryFailedSave();
        Services.Quit();
    }

    void ShowWarning(bool xShow)
    {
        notSaved.Node.SetActive(xShow);
        var size = xShow ? cardSizeWithWarning : cardSize;
        card.Size = size;
        // The card's face and shadow were made at its first size.
        foreach (var part in new[] { "Face", "Shadow" })
            if (card.Find(part) is { } node) node.Size = size;
        if (!xShow) return;
        var text = TextManager.instance?.language ?? new LanEnglish();
        notSaved.Text = string.Format(CultureInfo.InvariantCulture, text.homeQuitNotSaved, ShortPath(GameControl.instance!.DataFolder));
    }

    /// <summary>A long folder path keeps its start and its end, so that it fits the card.</summary>
    internal static string ShortPath(string xPath, int xMax = 90)
    {
        if (xPath.Length <= xMax) return xPath;
        int head = xMax / 3, tail = xPath.Length - (xMax - xMax / 3 - 1);
        // Never between the two halves of a letter outside the basic plane.
        if (char.IsHighSurrogate(xPath[head - 1])) head--;
        if (char.IsLowSurrogate(xPath[tail])) tail++;
        return xPath[..head] + "…" + xPath[tail..];
    }
}
