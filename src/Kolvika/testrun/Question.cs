using System.Collections;
using System.Globalization;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// One cell of the visible number column: its digit, the answer typed for the pair it opens,
/// a check or cross mark, and a glide of 20 units per fixed step to the slot it is sent to.
/// </summary>
public sealed class Question : Behaviour
{
    /// <summary>Vertical distance covered per fixed step.</summary>
    public const float stepPerFixedUpdate = 20f;

    public Color clActive;
    public Color clInActive;
    public int value;
    public Node rectTransform = null!;
    public Label question = null!;
    public Label answer = null!;
    public Image status = null!;
    public Node goPlus = null!;
    /// <summary>The highlight box; the engine's images have no enabled flag, so its own node is shown or hidden.</summary>
    public Image imBox = null!;
    public int index;
    public float posY;
    public float targetPosY;
    public Vector3 posV3 = new(-42.5f, 0f, 0f);
    public bool onAnimate;
    public bool stopAnimate;
    readonly WaitForFixedUpdate wfu = WaitForFixedUpdate.Instance;

    protected override void Awake()
    {
        rectTransform ??= Node;
        posY = rectTransform.Y;
        posV3.Y = posY;
    }

    protected override void OnDisable()
    {
        // The engine ends a move routine when its page goes away; without this the cell
        // would count as moving for good and never glide again on the next run.
        if (!onAnimate) return;
        if (!stopAnimate) Place(targetPosY);
        onAnimate = false;
    }

    public void SetQuestion(int xValue)
    {
        value = xValue;
        question.Text = xValue.ToString(CultureInfo.InvariantCulture);
        answer.Text = "";
        ClearStatus();
    }

    public void SetAnswer(string xValue)
    {
        answer.Text = xValue;
        // The first digit of the pair is this cell in a Pauli test and the one below it in a
        // Kraepelin test: the answer stands level with it, so the answers of earlier pairs,
        // moving away with the column, leave the highlight of the current pair clear.
        bool pauli = (GameControl.instance?.PlayType ?? 0) == 0;
        float row = pauli ? 0f : -rectTransform.Size.Y;
        answer.Node.Y = row;
        status.Node.Y = row;
    }

    public void ClearStatus() => status.Node.SetActive(false);

    public void SetStatus(bool xStatus)
    {
        status.Node.SetActive(true);
        var assets = AssetManager.instance;
        status.Sprite = xStatus ? assets?.ic_check ?? UiKit.icCheck : assets?.ic_close ?? UiKit.icClose;
        status.Color = xStatus ? UiKit.green : UiKit.red;
        status.SetNativeSize();
    }

    public void SetPosition(int xIndex, float xPosY)
    {
        index = xIndex;
        goPlus.SetActive(index == 3);
        imBox.Node.SetActive(index == 3);
        question.Color = index == 3 || index == 4 ? clActive : clInActive;

        bool pauli = (GameControl.instance?.PlayType ?? 0) == 0;
        bool animated = pauli ? xPosY >= posY : xPosY <= posY;
        if (animated)
        {
            targetPosY = xPosY;
            // A jump just before may have asked the running move to stop; a new target
            // supersedes it, or the cell would stay where it jumped to.
            stopAnimate = false;
            if (onAnimate) return;
            StartCoroutine(pauli ? PauliMove() : KraepelinMove());
        }
        else
        {
            stopAnimate = true;
            Place(xPosY);
        }
    }

    public IEnumerator PauliMove()
    {
        onAnimate = true;
        stopAnimate = false;
        while (posY < targetPosY)
        {
            if (stopAnimate) break;
            Place(posY + stepPerFixedUpdate);
            yield return wfu;
        }
        Finish();
    }

    public IEnumerator KraepelinMove()
    {
        onAnimate = true;
        stopAnimate = false;
        while (posY > targetPosY)
        {
            if (stopAnimate) break;
            Place(posY - stepPerFixedUpdate);
            yield return wfu;
        }
        Finish();
    }

    void Finish()
    {
        // A jump asked for while moving has placed the cell already.
        if (!stopAnimate) Place(targetPosY);
        onAnimate = false;
    }

    void Place(float xPosY)
    {
        posY = xPosY;
        posV3.Y = xPosY;
        rectTransform.AnchoredPosition = new Vector2(posV3.X, posV3.Y);
    }
}
