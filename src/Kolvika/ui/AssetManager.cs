/*
 * Gives the running app one shared place for row, tab and button looks and for the wrong-answer
 * sound. The colours and sprites are taken from UiKit when the component is constructed, so they
 * are ready before Awake publishes the component through the static instance. Until then, and
 * after AppScene.ResetInstances, that instance is null.
 */
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Shared colours, sprites and the wrong-answer sound.</summary>
public sealed class AssetManager : Behaviour
{
    public static AssetManager? instance;

    public Color rowEven = UiKit.rowEven;
    public Color rowOdd = UiKit.rowOdd;
    public Color activeColor = UiKit.blue;
    public Color inactiveColor = UiKit.grey;
    public Color cl_yellow = UiKit.yellow;
    // Tab icons of the detailed result page: dark when active, a readable grey otherwise.
    public Color clActiveHeader = UiKit.text;
    public Color clInactiveHeader = UiKit.textSecondary;
    public string bipWrong = "bipWrong";
    public Sprite ic_check = UiKit.icCheck;
    public Sprite ic_close = UiKit.icClose;
    public Sprite btnSquareBlue = UiKit.btnSquareBlue;
    public Sprite btnSquareGreen = UiKit.btnSquareGreen;
    public Sprite btnSquareRed = UiKit.btnSquareRed;
    public Sprite btnSquareYellow = UiKit.btnSquareYellow;
    public Sprite btnRoundBlue = UiKit.btnRoundBlue;
    public Sprite btnRoundGreen = UiKit.btnRoundGreen;
    public Sprite btnRoundRed = UiKit.btnRoundRed;
    public Sprite btnRoundYellow = UiKit.btnRoundYellow;
    public Sprite btnRoundGrey = UiKit.btnRoundGrey;
    public Sprite btnCircleYellow = UiKit.btnCircleYellow;
    public Sprite btnCircleGrey = UiKit.btnCircleGrey;

    /// <summary>
    /// A second component destroys itself and leaves the first in charge. AppScene.ResetInstances
    /// clears the field before a build, otherwise a new scene's component would take this branch.
    /// </summary>
    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy();
            return;
        }
        instance = this;
    }

    public void PlayBipWrong() => Services.PlaySound(bipWrong);
}
