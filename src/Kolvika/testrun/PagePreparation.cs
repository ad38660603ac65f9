using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The choice of test type and length before a test. A choice takes effect in memory at
/// once; start saves it only when it differs from what was stored when the page opened.
/// </summary>
public sealed class PagePreparation : Behaviour
{
    /// <summary>The length in seconds of each test time id, as the table of test lengths gives it.</summary>
    public static readonly float[] playTimeSeconds = TestLengths.All.Select(l => l.seconds).ToArray();

    public Button btPauli = null!;
    public Button btKraepelin = null!;
    public Button btMinute1 = null!;
    public Button btMinute2 = null!;
    public Button btMinute5 = null!;
    public Button btMinute15 = null!;
    public Button btMinute30 = null!;
    public Button btMinute60 = null!;
    public Label notes = null!;
    public int playType;
    public int playTime;
    public Button btColumn = null!;
    public Button btSheet = null!;
    public int playMode;

    static GameControl Gc => GameControl.instance!;

    public void Show()
    {
        playType = Gc.PlayType;
        playTime = Gc.PlayTime;
        playMode = Gc.PlayMode;
        // A mode this build does not know is the column, as the test page reads it.
        SetPlayMode(Gc.PlayMode == SheetRecord.sheet ? SheetRecord.sheet : SheetRecord.column);
        SetPlayType(Gc.PlayType);
        // A stored length outside the six would leave the test without an end: show the first one.
        SetPlayTime(TestLengths.IsKnown(Gc.PlayTime) ? Gc.PlayTime : 0);
    }

    public void SetPlayType(int xPlayType)
    {
        Gc.PlayType = xPlayType;
        var assets = AssetManager.instance!;
        var language = TextManager.instance!.language!;
        if (xPlayType == 0)
        {
            SetPicture(btPauli, assets.btnSquareRed);
            SetPicture(btKraepelin, assets.btnSquareYellow);
            notes.Text = Gc.PlayMode == SheetRecord.sheet ? language.prepNotePauliSheet : language.prepNoteContentPauli;
        }
        else if (xPlayType == 1)
        {
            SetPicture(btPauli, assets.btnSquareYellow);
            SetPicture(btKraepelin, assets.btnSquareRed);
            notes.Text = Gc.PlayMode == SheetRecord.sheet ? language.prepNoteKraepelinSheet : language.prepNoteContentKraepelin;
        }
    }

    /// <summary>The column (0) or the sheet (1); the note then tells what the chosen one does.</summary>
    public void SetPlayMode(int xPlayMode)
    {
        if (xPlayMode is not (SheetRecord.column or SheetRecord.sheet)) return;
        Gc.PlayMode = xPlayMode;
        var assets = AssetManager.instance!;
        SetPicture(btColumn, xPlayMode == SheetRecord.column ? assets.btnSquareRed : assets.btnSquareYellow);
        SetPicture(btSheet, xPlayMode == SheetRecord.sheet ? assets.btnSquareRed : assets.btnSquareYellow);
        SetPlayType(Gc.PlayType);
    }

    public void SetPlayTime(int xPlayTime)
    {
        Gc.PlayTime = xPlayTime;
        if (!TestLengths.IsKnown(xPlayTime)) return;
        Gc.playTimeRemain = TestLengths.All[xPlayTime].seconds;
        var assets = AssetManager.instance!;
        var buttons = TimeButtons();
        for (int i = 0; i < buttons.Length; i++)
            SetPicture(buttons[i], i == xPlayTime ? assets.btnSquareRed : assets.btnSquareYellow);
    }

    public void BtStartAction()
    {
        if (Gc.PlayType != playType || Gc.PlayTime != playTime || Gc.PlayMode != playMode) Gc.SaveData();
        PageManager.instance!.FadeToBlack(PageManager.Page.game);
    }

    public void BtBackAction() => PageManager.instance!.FadeToBlack(PageManager.Page.home);

    Button[] TimeButtons() => new[] { btMinute1, btMinute2, btMinute5, btMinute15, btMinute30, btMinute60 };

    /// <summary>Puts a choice picture on a button: the selected picture draws as chosen, the other as available.</summary>
    static void SetPicture(Button xButton, Sprite xSprite)
    {
        var image = xButton.Node.GetComponent<Image>();
        if (image == null) return;
        image.Sprite = xSprite;
        UiKit.SetChoice(xButton, xSprite == AssetManager.instance!.btnSquareRed);
    }
}
