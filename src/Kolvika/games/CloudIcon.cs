using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Keeps the cloud indicator where it covers nothing: beside the back button at the top left, level with it, and on
/// the test page, whose header spans the whole top, in the empty place of the number pad left of 0.
/// </summary>
public sealed class CloudIcon : Behaviour
{
    /// <summary>Top-left corner of the indicator on every page but the test page, from the top left.</summary>
    public static readonly Vector2 topPlace = new(76, -29);

    /// <summary>Bottom-left corner of the indicator on the test page, from the bottom left.</summary>
    public static readonly Vector2 testPagePlace = new(80, 33);

    protected override void OnEnable() => Place();

    protected override void Update() => Place();

    void Place()
    {
        bool testPage = PageManager.instance?.nowPage == PageManager.Page.game;
        var corner = testPage ? Vector2.Zero : new Vector2(0, 1);
        Node.Anchor = corner;
        Node.Pivot = corner;
        Node.AnchoredPosition = testPage ? testPagePlace : topPlace;
    }
}
