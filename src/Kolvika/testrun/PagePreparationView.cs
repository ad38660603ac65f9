/*
 * Builds the node tree of the preparation page once and wires it to a PagePreparation component.
 * Build adds that component first, then creates the cards, storing each button and the note label
 * in its fields and routing clicks back to its methods. Captions start empty and get their text
 * through xBind and a text key. No choice is marked here: PagePreparation.Show does that from the
 * stored settings, and needs these fields filled by then.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the preparation page: the type and length choices, the note of the type, start and back.</summary>
public static class PagePreparationView
{
    static readonly Vector2 top = new(0.5f, 1f);
    static readonly Vector2 topLeft = new(0f, 1f);
    static readonly Vector2 centre = new(0.5f, 0.5f);

    public static PagePreparation Build(Node xParent, Action<Label, string> xBind)
    {
        var page = UiKit.Page(xParent, "PagePreparation");
        // Created before any control, because the click handlers below capture it and its fields
        // receive the buttons.
        var prep = page.AddComponent(new PagePreparation());

        // Level with the back button, as on every page.
        xBind(UiKit.Text(page, "prepTitle", "", 26, top, new Vector2(0, -24), new Vector2(360, 40), xBold: true), "prepTitle");
        UiKit.BackButton(page, prep.BtBackAction);

        // Type, mode, length and the note: four cards between the title and the start button.
        var typeCard = UiKit.Card(page, "TypeCard", top, new Vector2(0, -84), new Vector2(440, 112));
        Heading(typeCard, "prepType", xBind);
        // The number passed on click is the stored play type: SetPlayType handles 0 as Pauli and 1
        // as Kraepelin.
        prep.btPauli = Choice(typeCard, "BtPauli", "prepPauli", new Vector2(-106, -72), new Vector2(196, 52), () => prep.SetPlayType(0), xBind);
        prep.btKraepelin = Choice(typeCard, "BtKraepelin", "prepKraepelin", new Vector2(106, -72), new Vector2(196, 52), () => prep.SetPlayType(1), xBind);

        // Cards are placed by hand, 8 units apart: the type card starts at 84 and is 112 high, so
        // this one starts at 84 + 112 + 8 = 204. A change of height must move the cards below.
        var modeCard = UiKit.Card(page, "ModeCard", top, new Vector2(0, -204), new Vector2(440, 112));
        Heading(modeCard, "prepMode", xBind);
        prep.btColumn = Choice(modeCard, "BtColumn", "prepModeColumn", new Vector2(-106, -72), new Vector2(196, 52), () => prep.SetPlayMode(SheetRecord.column), xBind);
        prep.btSheet = Choice(modeCard, "BtSheet", "prepModeSheet", new Vector2(106, -72), new Vector2(196, 52), () => prep.SetPlayMode(SheetRecord.sheet), xBind);

        var timeCard = UiKit.Card(page, "TimeCard", top, new Vector2(0, -324), new Vector2(440, 176));
        Heading(timeCard, "prepTime", xBind);
        var size = new Vector2(128, 52);
        // The argument is an index into TestLengths.All, not minutes, and also the button's place
        // in PagePreparation.TimeButtons; the three orders must agree or the wrong button is
        // marked.
        prep.btMinute1 = Choice(timeCard, "BtMinute1", "prepMinute1", new Vector2(-138, -72), size, () => prep.SetPlayTime(0), xBind);
        prep.btMinute2 = Choice(timeCard, "BtMinute2", "prepMinute2", new Vector2(0, -72), size, () => prep.SetPlayTime(1), xBind);
        prep.btMinute5 = Choice(timeCard, "BtMinute5", "prepMinute5", new Vector2(138, -72), size, () => prep.SetPlayTime(2), xBind);
        prep.btMinute15 = Choice(timeCard, "BtMinute15", "prepMinute125", new Vector2(-138, -132), size, () => prep.SetPlayTime(3), xBind);
        prep.btMinute30 = Choice(timeCard, "BtMinute30", "prepMinute225", new Vector2(0, -132), size, () => prep.SetPlayTime(4), xBind);
        prep.btMinute60 = Choice(timeCard, "BtMinute60", "prepMinute60", new Vector2(138, -132), size, () => prep.SetPlayTime(5), xBind);

        var noteCard = UiKit.Card(page, "NoteCard", top, new Vector2(0, -508), new Vector2(440, 192));
        Heading(noteCard, "prepNote", xBind);
        var note = UiKit.Text(noteCard, "prepNoteContent", "", 16, topLeft, new Vector2(20, -50), new Vector2(400, 140), UiKit.textSecondary, xAlign: TextAlign.Left, xWrap: true);
        note.VerticalAlign = 1f;
        // Bound to the Pauli note; the page shows the note of the chosen type when it opens.
        xBind(note, "prepNoteContentPauli");
        // SetPlayType rewrites this label's text whenever the type or mode changes.
        prep.notes = note;

        var start = UiKit.Button(page, "BtStart", UiKit.btnRoundBlue, new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(440, 56), "prepStart", "", 20, prep.BtStartAction);
        start.Node.Pivot = new Vector2(0.5f, 0f);
        // The caption is found by the node name given to UiKit.Button above; if the two differ,
        // Find yields no node and the build throws.
        xBind(start.Node.Find("prepStart")!.GetComponent<Label>()!, "prepStart");
        page.GetComponent<FocusScope>()!.DefaultButton = start;
        return prep;
    }

    static void Heading(Node xCard, string xKey, Action<Label, string> xBind)
    {
        var label = UiKit.Text(xCard, xKey, "", 18, topLeft, new Vector2(20, -14), new Vector2(400, 26), xBold: true, xAlign: TextAlign.Left);
        xBind(label, xKey);
    }

    /// <summary>A choice button of the shared look, its caption bound to a text key.</summary>
    static Button Choice(Node xCard, string xName, string xKey, Vector2 xCentre, Vector2 xSize, Action xOnClick, Action<Label, string> xBind)
    {
        // The key doubles as the caption's node name, which the lookup below relies on.
        var b = UiKit.Choice(xCard, xName, top, xCentre, xSize, xKey, 18, xOnClick);
        // With a central pivot xCentre is the button's middle: x -106 and width 196 span -204 to
        // -8.
        b.Node.Pivot = centre;
        xBind(b.Node.Find(xKey)!.GetComponent<Label>()!, xKey);
        return b;
    }
}
