using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds what the games service shows over the app: the cloud indicator.</summary>
public static class GamesServiceView
{
    static readonly Sprite pill = new("cloudPill", SpriteShape.RoundedRectangle, 48, 30, 15);

    /// <summary>A small cloud at the top right, drawn from circles on a dark pill; hidden until a request runs.</summary>
    public static Node BuildCloudIcon(Node xParent)
    {
        var holder = UiKit.Rect(xParent, "IconCloud", new Vector2(1, 1), new Vector2(-80, -12), new Vector2(48, 30));
        holder.AddComponent(new Image { Sprite = pill, Color = UiKit.text });
        var white = UiKit.textOnButton;
        UiKit.Icon(holder, "Left", UiKit.circle, white, new Vector2(0.5f, 0.5f), new Vector2(-8, -3), new Vector2(12, 12));
        UiKit.Icon(holder, "Top", UiKit.circle, white, new Vector2(0.5f, 0.5f), new Vector2(1, 1), new Vector2(16, 16));
        UiKit.Icon(holder, "Right", UiKit.circle, white, new Vector2(0.5f, 0.5f), new Vector2(9, -3), new Vector2(11, 11));
        UiKit.Icon(holder, "Base", UiKit.cardSprite, white, new Vector2(0.5f, 0.5f), new Vector2(0, -5), new Vector2(28, 8));
        holder.SetActive(false);
        return holder;
    }
}
