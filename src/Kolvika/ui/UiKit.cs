using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The shared look: colours, sprites and small node builders the view builders use.</summary>
public static class UiKit
{
    public static readonly Color background = Color.FromHex("#F4F6FB");
    public static readonly Color card = Color.FromHex("#FFFFFF");
    public static readonly Color shadow = Color.FromHex("#1B233322");
    public static readonly Color text = Color.FromHex("#1B2333");
    public static readonly Color textSecondary = Color.FromHex("#5B6478");
    public static readonly Color textOnButton = Color.FromHex("#FFFFFF");
    public static readonly Color fade = Color.FromHex("#0B1020");
    public static readonly Color veil = Color.FromHex("#0B102080");
    // Every colour that carries text, or that text sits on, keeps 4.5:1 against its partner
    // (large numbers 3:1): white on the buttons, these colours as text on white and on the page.
    public static readonly Color blue = Color.FromHex("#2F5BEA");
    public static readonly Color green = Color.FromHex("#12773A");
    public static readonly Color red = Color.FromHex("#C53030");
    public static readonly Color yellow = Color.FromHex("#FFE08A");
    public static readonly Color grey = Color.FromHex("#AEB6C4");
    /// <summary>The digits of the column outside the current pair: faint, yet 3:1 for their size.</summary>
    public static readonly Color faintDigit = Color.FromHex("#7A8499");
    /// <summary>The thin outline of a choice that is not chosen.</summary>
    public static readonly Color outline = Color.FromHex("#C9D0DC");
    public static readonly Color speed = Color.FromHex("#2F5BEA");
    public static readonly Color accuracy = Color.FromHex("#12773A");
    public static readonly Color constancy = Color.FromHex("#C2410C");
    public static readonly Color endurance = Color.FromHex("#7C3AED");
    // The classes have a ramp of their own, darker than any score colour, with white words.
    public static readonly Color classHigh = Color.FromHex("#14532D");
    public static readonly Color classMedium = Color.FromHex("#78350F");
    public static readonly Color classLow = Color.FromHex("#7F1D1D");
    public static readonly Color rowEven = Color.FromHex("#FFFFFF");
    public static readonly Color rowOdd = Color.FromHex("#EEF2FA");

    public static readonly Sprite cardSprite = new("card", SpriteShape.RoundedRectangle, 100, 100, 12);
    public static readonly Sprite btnSquareBlue = new("btnSquareBlue", SpriteShape.RoundedRectangle, 120, 48, 10);
    public static readonly Sprite btnSquareGreen = new("btnSquareGreen", SpriteShape.RoundedRectangle, 120, 48, 10);
    public static readonly Sprite btnSquareRed = new("btnSquareRed", SpriteShape.RoundedRectangle, 120, 48, 10);
    public static readonly Sprite btnSquareYellow = new("btnSquareYellow", SpriteShape.RoundedRectangle, 120, 48, 10);
    public static readonly Sprite btnRoundBlue = new("btnRoundBlue", SpriteShape.RoundedRectangle, 200, 48, 24);
    public static readonly Sprite btnRoundGreen = new("btnRoundGreen", SpriteShape.RoundedRectangle, 200, 48, 24);
    public static readonly Sprite btnRoundRed = new("btnRoundRed", SpriteShape.RoundedRectangle, 200, 48, 24);
    public static readonly Sprite btnRoundYellow = new("btnRoundYellow", SpriteShape.RoundedRectangle, 200, 48, 24);
    public static readonly Sprite btnRoundGrey = new("btnRoundGrey", SpriteShape.RoundedRectangle, 200, 48, 24);
    public static readonly Sprite btnCircleYellow = new("btnCircleYellow", SpriteShape.Circle, 64, 64);
    public static readonly Sprite btnCircleGrey = new("btnCircleGrey", SpriteShape.Circle, 64, 64);
    public static readonly Sprite circle = new("circle", SpriteShape.Circle, 64, 64);
    public static readonly Sprite icCheck = new("ic_check", SpriteShape.Check, 32, 32);
    public static readonly Sprite icClose = new("ic_close", SpriteShape.Cross, 32, 32);
    public static readonly Sprite icPlay = new("ic_play", SpriteShape.Play, 48, 48);
    public static readonly Sprite icPause = new("ic_pause", SpriteShape.Pause, 32, 32);
    public static readonly Sprite icBack = new("ic_back", SpriteShape.ArrowLeft, 32, 32);
    public static readonly Sprite icHistory = new("ic_history", SpriteShape.Clock, 32, 32);
    public static readonly Sprite icLeaderboard = new("ic_leaderboard", SpriteShape.Podium, 32, 32);
    public static readonly Sprite icSettings = new("ic_settings", SpriteShape.Gear, 32, 32);
    public static readonly Sprite icShop = new("ic_shop", SpriteShape.Bag, 32, 32);
    public static readonly Sprite icShare = new("ic_share", SpriteShape.Share, 32, 32);
    public static readonly Sprite icCloud = new("ic_cloud", SpriteShape.Cloud, 32, 32);
    public static readonly Sprite icLineChart = new("ic_line_chart", SpriteShape.LineChart, 32, 32);
    public static readonly Sprite icTriangle = new("ic_triangle", SpriteShape.Triangle, 16, 16);
    public static readonly Sprite icFlat = new("ic_flat", SpriteShape.Rectangle, 16, 4);

    /// <summary>The colour each button sprite stands for; the renderer draws shapes, so the colour travels with the image.</summary>
    public static Color ColorOf(Sprite xSprite) => xSprite.Name switch
    {
        "btnSquareBlue" or "btnRoundBlue" => blue,
        "btnSquareGreen" or "btnRoundGreen" => green,
        "btnSquareRed" or "btnRoundRed" => red,
        "btnSquareYellow" or "btnRoundYellow" or "btnCircleYellow" => yellow,
        "btnRoundGrey" or "btnCircleGrey" => grey,
        _ => Color.White,
    };

    /// <summary>Puts a button sprite on an image together with its colour and the matching text colour.</summary>
    public static void SetSprite(Image xImage, Sprite xSprite, Label? xText = null)
    {
        xImage.Sprite = xSprite;
        xImage.Color = ColorOf(xSprite);
        if (xText != null) xText.Color = xSprite.Name.Contains("Yellow", StringComparison.Ordinal) || xSprite.Name.Contains("Grey", StringComparison.Ordinal) ? text : textOnButton;
    }

    /// <summary>
    /// Draws a choice button as chosen (solid blue, white caption, a check) or as available
    /// (white with a thin outline, dark caption). Its sprite keeps the design's picture.
    /// </summary>
    public static void SetChoice(Button xButton, bool xChosen)
    {
        var n = xButton.Node;
        var outlineImage = n.GetComponent<Image>();
        if (outlineImage != null) outlineImage.Color = xChosen ? blue : outline;
        var face = n.Find("Face")?.GetComponent<Image>();
        if (face != null) face.Color = xChosen ? blue : card;
        foreach (var child in n.Children)
        {
            var caption = child.GetComponent<Label>();
            if (caption != null) caption.Color = xChosen ? textOnButton : text;
        }
        n.Find("Check")?.SetActive(xChosen);
    }

    /// <summary>
    /// A choice button: an outline with a face inset in it, the caption, and a check badge inside its
    /// top right corner that only the chosen one shows (see <see cref="SetChoice"/>).
    /// </summary>
    public static Button Choice(Node xParent, string xName, Vector2 xAnchor, Vector2 xPosition, Vector2 xSize, string xCaptionName, float xCaptionSize, Action xOnClick)
    {
        var n = Rect(xParent, xName, xAnchor, xPosition, xSize);
        n.AddComponent(new Image { Sprite = btnSquareYellow });
        var face = Rect(n, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, xSize - new Vector2(3, 3));
        face.AddComponent(new Image { Sprite = btnSquareYellow });
        Text(n, xCaptionName, "", xCaptionSize, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(xSize.X - 12, xSize.Y), xBold: true);
        float badgeSize = xSize.Y >= 52 ? 20f : 18f;
        var badge = Icon(n, "Check", circle, card, new Vector2(1, 1), new Vector2(-5, -5), new Vector2(badgeSize, badgeSize));
        Icon(badge.Node, "Mark", icCheck, blue, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(badgeSize - 6, badgeSize - 6));
        var b = n.AddComponent(new Button());
        b.Clicked += xOnClick;
        SetChoice(b, false);
        return b;
    }

    public static Node Rect(Node xParent, string xName, Vector2 xAnchor, Vector2 xPosition, Vector2 xSize, Vector2? xPivot = null)
    {
        var n = xParent.Add(xName);
        n.Anchor = xAnchor;
        n.Pivot = xPivot ?? xAnchor;
        n.AnchoredPosition = xPosition;
        n.Size = xSize;
        return n;
    }

    /// <summary>A full-size child that covers its parent.</summary>
    public static Node Fill(Node xParent, string xName)
    {
        var n = xParent.Add(xName);
        n.Size = xParent.Size;
        return n;
    }

    public static Label Text(Node xParent, string xName, string xText, float xSize, Vector2 xAnchor, Vector2 xPosition, Vector2 xBox,
        Color? xColor = null, bool xBold = false, TextAlign xAlign = TextAlign.Center, bool xWrap = false)
    {
        var n = Rect(xParent, xName, xAnchor, xPosition, xBox);
        return n.AddComponent(new Label { Text = xText, FontSize = xSize, Color = xColor ?? text, Bold = xBold, Align = xAlign, Wrap = xWrap });
    }

    /// <summary>A white rounded card with a soft shadow two units below it.</summary>
    public static Node Card(Node xParent, string xName, Vector2 xAnchor, Vector2 xPosition, Vector2 xSize)
    {
        var holder = Rect(xParent, xName, xAnchor, xPosition, xSize);
        var shade = Fill(holder, "Shadow");
        shade.AnchoredPosition = new Vector2(0, -2);
        shade.AddComponent(new Image { Sprite = cardSprite, Color = shadow });
        var face = Fill(holder, "Face");
        face.AddComponent(new Image { Sprite = cardSprite, Color = card });
        return holder;
    }

    /// <summary>A button: a coloured shape with an optional caption; returns the button.</summary>
    public static Button Button(Node xParent, string xName, Sprite xSprite, Vector2 xAnchor, Vector2 xPosition, Vector2 xSize,
        string? xCaptionName = null, string xCaption = "", float xCaptionSize = 18f, Action? xOnClick = null)
    {
        var n = Rect(xParent, xName, xAnchor, xPosition, xSize);
        var image = n.AddComponent(new Image());
        Label? caption = null;
        if (xCaptionName != null)
        {
            caption = Text(n, xCaptionName, xCaption, xCaptionSize, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(xSize.X - 12, xSize.Y), xBold: true);
        }
        SetSprite(image, xSprite, caption);
        var b = n.AddComponent(new Button());
        if (xOnClick != null) b.Clicked += xOnClick;
        return b;
    }

    /// <summary>A shape used as an icon inside a button or a card.</summary>
    public static Image Icon(Node xParent, string xName, Sprite xSprite, Color xColor, Vector2 xAnchor, Vector2 xPosition, Vector2 xSize)
    {
        var n = Rect(xParent, xName, xAnchor, xPosition, xSize);
        return n.AddComponent(new Image { Sprite = xSprite, Color = xColor });
    }

    /// <summary>A full-screen page: background and focus scope.</summary>
    public static Node Page(Node xParent, string xName)
    {
        var n = Fill(xParent, xName);
        n.AddComponent(new Image { Color = background });
        n.AddComponent(new FocusScope());
        return n;
    }

    /// <summary>A popup: a dark veil that takes the pointer, a centred card, open and close clips.</summary>
    public static (Node panel, Node card, Animator animator) Popup(Node xParent, string xName, Vector2 xCardSize, Action xClosed)
    {
        var panel = Fill(xParent, xName);
        var veilImage = panel.AddComponent(new Image { Color = veil, BlocksPointer = true });
        panel.AddComponent(new FocusScope());
        var cardNode = Card(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, xCardSize);
        var show = new AnimationClip("show", 0.2f)
            .Add(0, 0.2f, 0, 1, v => panel.Alpha = v, Ease.OutCubic)
            .Add(0, 0.2f, 0.9f, 1, v => cardNode.Scale = new Vector2(v, v), Ease.OutBack);
        var hide = new AnimationClip("hide", 0.2f)
            .Add(0, 0.2f, 1, 0, v => panel.Alpha = v, Ease.InCubic)
            .Add(0, 0.2f, 1, 0.9f, v => cardNode.Scale = new Vector2(v, v), Ease.InCubic)
            .AtEnd(xClosed);
        var animator = panel.AddComponent(new Animator { EntryClip = show, UseUnscaledTime = true });
        animator.SetTriggerClip("show", show).SetTriggerClip("hide", hide);
        panel.SetActive(false);
        _ = veilImage;
        return (panel, cardNode, animator);
    }

    /// <summary>A round back button with an arrow at the top left of a page.</summary>
    public static Button BackButton(Node xPage, Action xOnClick)
    {
        var b = Button(xPage, "BtBack", btnCircleGrey, new Vector2(0, 1), new Vector2(20, -20), new Vector2(48, 48), xOnClick: xOnClick);
        b.Node.GetComponent<Image>()!.Color = card;
        Icon(b.Node, "Arrow", icBack, text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        return b;
    }

    /// <summary>The round share button at a page's top right, opposite the back button.</summary>
    public static Button ShareButton(Node xPage, Action xOnClick)
    {
        var b = Button(xPage, "BtShare", btnCircleGrey, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(48, 48), xOnClick: xOnClick);
        b.Node.Pivot = new Vector2(1, 1);
        b.Node.GetComponent<Image>()!.Color = card;
        Icon(b.Node, "Glyph", icShare, text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        return b;
    }
}
