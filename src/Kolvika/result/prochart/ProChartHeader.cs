/*
 * Keeps at most one of five tabs highlighted. InitHeader brings the tabs to the inactive look, and
 * SetProChartHeader then moves the highlight by undoing the tab held in nowHeader before marking
 * the new one. The initial flag ties the two together, so the reset runs once whether Awake or the
 * first selection comes earlier.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The five tabs of the detailed result page; one is marked active.</summary>
public sealed class ProChartHeader : Behaviour
{
    public enum Header { none = 0, summary = 1, panker = 2, tianker = 3, janker = 4, hanker = 5 }

    public const float inActiveScale = 0.8f;
    public const float activeScale = 1f;

    public Header nowHeader;
    public Node summaryContainerTab = null!;
    public Node pankerContainerTab = null!;
    public Node tiankerContainerTab = null!;
    public Node jankerContainerTab = null!;
    public Node hankerContainerTab = null!;
    public Image summaryIcon = null!;
    public Image pankerIcon = null!;
    public Image tiankerIcon = null!;
    public Image jankerIcon = null!;
    public Image hankerIcon = null!;
    public bool initial;

    /// <summary>
    /// Falls back to the kit's text colour while there is no AssetManager instance.
    /// </summary>
    static Color ActiveColor => AssetManager.instance?.clActiveHeader ?? UiKit.text;
    static Color InactiveColor => AssetManager.instance?.clInactiveHeader ?? UiKit.textSecondary;

    protected override void Awake()
    {
        // A tab chosen before Awake has already set the flag; resetting here again would wipe that
        // highlight.
        if (!initial) InitHeader();
    }

    /// <summary>
    /// Also forgets the current tab, so calling it later clears the selection.
    /// </summary>
    public void InitHeader()
    {
        foreach (var tab in Tabs())
        {
            tab.decoration.SetActive(false);
            tab.icon.Color = InactiveColor;
            tab.icon.Node.Scale = new Vector2(inActiveScale, inActiveScale);
        }
        nowHeader = Header.none;
        initial = true;
    }

    /// <summary>
    /// Passing none switches the old tab off and lights no other.
    /// </summary>
    public void SetProChartHeader(Header xNowHeader)
    {
        if (!initial) InitHeader();
        if (xNowHeader == nowHeader) return;
        // Tab gives null for none, so the pattern fails on the first selection and nothing is
        // switched off.
        if (Tab(nowHeader) is var (oldDecoration, oldIcon))
        {
            oldDecoration.SetActive(false);
            oldIcon.Color = InactiveColor;
            oldIcon.Node.Scale = new Vector2(inActiveScale, inActiveScale);
        }
        if (Tab(xNowHeader) is var (newDecoration, newIcon))
        {
            newDecoration.SetActive(true);
            newIcon.Color = ActiveColor;
            newIcon.Node.Scale = new Vector2(activeScale, activeScale);
        }
        nowHeader = xNowHeader;
    }

    (Node decoration, Image icon)? Tab(Header xHeader) => xHeader switch
    {
        Header.summary => (summaryContainerTab, summaryIcon),
        Header.panker => (pankerContainerTab, pankerIcon),
        Header.tianker => (tiankerContainerTab, tiankerIcon),
        Header.janker => (jankerContainerTab, jankerIcon),
        Header.hanker => (hankerContainerTab, hankerIcon),
        _ => null,
    };

    /// <summary>
    /// Must list the same pairs as Tab, or a tab would miss the initial reset.
    /// </summary>
    IEnumerable<(Node decoration, Image icon)> Tabs()
    {
        yield return (summaryContainerTab, summaryIcon);
        yield return (pankerContainerTab, pankerIcon);
        yield return (tiankerContainerTab, tiankerIcon);
        yield return (jankerContainerTab, jankerIcon);
        yield return (hankerContainerTab, hankerIcon);
    }
}
