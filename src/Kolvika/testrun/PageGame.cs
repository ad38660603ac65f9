using System.Collections;
using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The test page: runs one timed test from the first countdown digit to the hand-over of
/// the answer list. Each key is checked against the last digit of the current pair's sum,
/// recorded with its time, and advances the column.
/// </summary>
public sealed class PageGame : Behaviour
{
    public enum Panel
    {
        none = 0,
        tutorial = 1,
        gameQuit = 2,
    }

    public RandomQuestion randomQuestion = null!;
    public bool isGameOver = true;
    public int nowQuestion = 3;
    public float playTimeRemain;
    public float startTime;
    public List<AnsweredQuestion> answeredQuestions = new();
    public Node rtHeader = null!;
    public TimerInfo timerInfo = null!;
    public StopWatch stopWatch = null!;
    public PanelGamePause panelGamePause = null!;
    public PanelTutorial panelTutorial = null!;
    public Label gameTime = null!;
    public Label gameType = null!;
    public Label trueCounter = null!;
    public Label falseCounter = null!;
    public Question question1 = null!;
    public Question question2 = null!;
    public Question question3 = null!;
    public Question question4 = null!;
    public Question question5 = null!;
    public Question question6 = null!;
    public int answerTrue;
    public int answerFalse;
    public Panel nowPanel;
    public float pos1;
    public float pos2;
    public float pos3;
    public float pos4;
    public float pos5;
    public float pos6;
    public int lastTimeRemain;
    public int nowTimeRemain;
    /// <summary>The number pad: key k passes k; the keyboard's digits press the same keys.</summary>
    public Button[] numberKeys = Array.Empty<Button>();
    /// <summary>The sheet mode's paper; idle in the column mode.</summary>
    public PageSheet pageSheet = null!;

    static GameControl Gc => GameControl.instance!;
    static GameLanguage Language => TextManager.instance!.language!;

    // ---- entry ----

    public void GameInit()
    {
        rtHeader.Y = -5f;
        isGameOver = true;
        timeIsUp = false;
        answeringBegun = false;
        timerInfo.Hide();
        ClearPanel();
        pageSheet.Init();
        if (Gc.SettingsTutorial != 0)
        {
            countdown = StartCoroutine(TimerStart());
        }
        else
        {
            nowPanel = Panel.tutorial;
            panelTutorial.Show();
        }
    }

    public void BtTutorialStartAction()
    {
        // Only the instructions panel's own button starts from here, once.
        if (nowPanel != Panel.tutorial) return;
        Gc.SettingsTutorial = 1;
        ClearPanel();
        countdown = StartCoroutine(TimerStart());
    }

    IEnumerator TimerStart()
    {
        GamePraStart();
        timerInfo.Show();
        timerInfo.SetText(Language.gameTimerInfoText3);
        yield return new WaitForSeconds(0.75f);
        timerInfo.SetText(Language.gameTimerInfoText2);
        yield return new WaitForSeconds(0.75f);
        timerInfo.SetText(Language.gameTimerInfoText1);
        yield return new WaitForSeconds(0.75f);
        timerInfo.SetText(Language.gameTimerInfoTextGo);
        yield return new WaitForSeconds(0.75f);
        timerInfo.Hide();
        GameStart();
    }

    void GamePraStart()
    {
        answerTrue = 0;
        answerFalse = 0;
        SetCounter();

        var language = Language;
        gameTime.Text = TextManager.TextOf(language, TestLengths.Of(Gc.PlayTime).Key("gameTimeMinute"));
        gameType.Text = Gc.PlayType == 0 ? language.gameTypePauli : language.gameTypeKraepelin;

        playTimeRemain = Gc.playTimeRemain;

        randomQuestion = new RandomQuestion(Services);
        answeredQuestions = new List<AnsweredQuestion>();
        // The count before the start shows the whole length the test will run; the clock takes
        // over from that same value, so a run quit in its first half second leaves nothing behind.
        lastTimeRemain = (int)MathF.Round(playTimeRemain, MidpointRounding.ToEven);
        stopWatch.Set(lastTimeRemain);

        SetQuestion1();
        SetQuestion2();
        SetQuestion3();
        SetQuestion4();
        SetQuestion5();
        SetQuestion6();
        SetQuestionAnimator();
        pageSheet.Begin();
    }

    void GameStart()
    {
        isGameOver = false;
        answeringBegun = true;
        startTime = Clock.Time;
        GameAnalytics.ReportGameStart();
    }

    // ---- the column ----

    Question Cell(int xNumber) => xNumber switch
    {
        1 => question1,
        2 => question2,
        3 => question3,
        4 => question4,
        5 => question5,
        _ => question6,
    };

    float Pos(int xSlot) => xSlot switch
    {
        1 => pos1,
        2 => pos2,
        3 => pos3,
        4 => pos4,
        5 => pos5,
        _ => pos6,
    };

    /// <summary>The cell after the given one, 6 followed by 1.</summary>
    static int Next(int xNumber, int xSteps = 1) => (xNumber - 1 + xSteps) % 6 + 1;

    /// <summary>The slot (1 top .. 6 bottom) of a cell for the current pair.</summary>
    int SlotOf(int xCell) => Gc.PlayType == 0
        ? Mod6(xCell - nowQuestion + 2) + 1
        : Mod6(nowQuestion - xCell + 3) + 1;

    static int Mod6(int xValue) => ((xValue % 6) + 6) % 6;

    void SetQuestionAnimator()
    {
        for (int k = 1; k <= 6; k++)
        {
            int slot = SlotOf(k);
            Cell(k).SetPosition(slot, Pos(slot));
        }
    }

    void SetQuestion1() => question1.SetQuestion(randomQuestion.Get());
    void SetQuestion2() => question2.SetQuestion(randomQuestion.Get());
    void SetQuestion3() => question3.SetQuestion(randomQuestion.Get());
    void SetQuestion4() => question4.SetQuestion(randomQuestion.Get());
    void SetQuestion5() => question5.SetQuestion(randomQuestion.Get());
    void SetQuestion6() => question6.SetQuestion(randomQuestion.Get());

    void SetNewQuestion(int xCell)
    {
        switch (xCell)
        {
            case 1: SetQuestion1(); break;
            case 2: SetQuestion2(); break;
            case 3: SetQuestion3(); break;
            case 4: SetQuestion4(); break;
            case 5: SetQuestion5(); break;
            default: SetQuestion6(); break;
        }
    }

    void SetCounter()
    {
        trueCounter.Text = answerTrue.ToString(CultureInfo.InvariantCulture);
        falseCounter.Text = answerFalse.ToString(CultureInfo.InvariantCulture);
    }

    bool CheckAnswer(int xAnswer)
    {
        int a = Cell(nowQuestion).value + Cell(Next(nowQuestion)).value;
        int expected = a > 9 ? a - 10 : a;
        return xAnswer == expected;
    }

    void UpdateAnswer(int xAnswer, bool xStatus)
    {
        var shown = Cell(Gc.PlayType == 0 ? nowQuestion : Next(nowQuestion));
        shown.SetAnswer(xAnswer.ToString(CultureInfo.InvariantCulture));
        shown.SetStatus(xStatus);
        SetNewQuestion(Next(nowQuestion, 4));
    }

    // ---- answers ----

    protected override void Update()
    {
        // The keyboard's digits press the on-screen keys, every one of the frame in order,
        // so each is checked and shown in the frame it arrives. A panel over the page covers
        // the pad for the keyboard as its veil does for the pointer: the column is hidden then.
        bool? padOnTop = null;
        foreach (var key in Input.KeysDown)
        {
            int digit = key.Digit;
            if (digit < 0 || digit >= numberKeys.Length) continue;
            padOnTop ??= Scene!.TopFocusScope() == Node.GetComponent<FocusScope>();
            if (padOnTop == true) numberKeys[digit].Press();
        }
    }

    public void BtClicked(int xAnswer)
    {
        if (isGameOver) return;
        if (pageSheet.isOn)
        {
            // On paper nothing marks an answer, nor counts it where the taker sees it.
            float time = Clock.Time - startTime;
            bool correct = pageSheet.Answer(xAnswer, time);
            if (correct) answerTrue += 1;
            else answerFalse += 1;
            answeredQuestions.Add(new AnsweredQuestion(time, correct));
            return;
        }
        bool status = CheckAnswer(xAnswer);
        UpdateAnswer(xAnswer, status);
        if (status)
        {
            answerTrue += 1;
        }
        else
        {
            answerFalse += 1;
            switch (Gc.SettingsWrongNotification)
            {
                case 2: Services.Vibrate(); break;
                case 1: AssetManager.instance?.PlayBipWrong(); break;
            }
        }
        SetCounter();
        answeredQuestions.Add(new AnsweredQuestion(Clock.Time - startTime, status));
        nowQuestion = nowQuestion == 6 ? 1 : nowQuestion + 1;
        SetQuestionAnimator();
    }

    // ---- the clock ----

    protected override void FixedUpdate()
    {
        if (isGameOver) return;
        float remaining = MathF.Round(playTimeRemain - (Clock.Time - startTime), MidpointRounding.ToEven);
        nowTimeRemain = (int)remaining;
        if (nowTimeRemain == lastTimeRemain) return;
        lastTimeRemain = nowTimeRemain;
        if (nowTimeRemain == 0 && !isGameOver)
        {
            isGameOver = true;
            timeIsUp = true;
            StartCoroutine(TimerEnd());
        }
        stopWatch.Set(nowTimeRemain);
    }

    /// <summary>The clock's step has work only when the shown whole second is about to change.</summary>
    public override double FixedWorkDue
    {
        get
        {
            if (isGameOver) return double.PositiveInfinity;
            double next = (Clock.FixedStepCount + 1) * Clock.FixedDeltaTime;
            if ((int)MathF.Round(playTimeRemain - ((float)next - startTime), MidpointRounding.ToEven) != lastTimeRemain) return next;
            // The rounded time left drops once it falls below the half second under the shown one;
            // a step early, so that rounding of the clock's float time cannot make the wake late.
            return startTime + playTimeRemain - (lastTimeRemain - 0.5) - Clock.FixedDeltaTime;
        }
    }

    IEnumerator TimerEnd()
    {
        timerInfo.Show();
        timerInfo.SetText(Language.gameTimerInfoTextStop);
        yield return new WaitForSeconds(1f);
        var pageManager = PageManager.instance!;
        if (answerTrue != 0)
        {
            Gc.AddHistory(answeredQuestions, pageSheet.Finished);
            GPSavedGame.instance?.DoSavedGame();
            int n = Gc.HistoryResult.Count;
            pageManager.FadeToBlack(PageManager.Page.chartEnd, n - 1);
            GameAnalytics.ReportGameComplete(n - 1);
        }
        else
        {
            GameAnalytics.ReportGameFail();
            pageManager.FadeToBlack(PageManager.Page.home);
        }
    }

    // ---- panels and back ----

    /// <summary>
    /// The run's time has run out and its result is on its way to the history: in this "Stop"
    /// second the pause panel neither opens nor throws the finished test away.
    /// </summary>
    public bool TimeIsUp => timeIsUp;
    bool timeIsUp;
    bool answeringBegun;
    Coroutine? countdown;

    /// <summary>
    /// Where a quit or restart measures its end time from: the run's start once answering has
    /// begun; before that (the countdown) the moment itself, so the time reads 0.
    /// </summary>
    public float RunStartTime => answeringBegun ? startTime : Clock.Time;

    /// <summary>
    /// A quit or restart has acted: the run is over. A countdown still going would otherwise
    /// start it, and report its start, in the moments before the fade takes the page away.
    /// </summary>
    public void EndRun()
    {
        StopCoroutine(countdown);
        countdown = null;
        isGameOver = true;
    }

    public void BtBackAction()
    {
        if (nowPanel == Panel.tutorial || timeIsUp) return;
        if (nowPanel != Panel.none)
        {
            ClearPanel();
            return;
        }
        nowPanel = Panel.gameQuit;
        panelGamePause.Show();
    }

    public void ShowPanelStop()
    {
        nowPanel = Panel.gameQuit;
        panelGamePause.Show();
    }

    public void ShowPanelTutorial()
    {
        nowPanel = Panel.tutorial;
        panelTutorial.Show();
    }

    public void ClearPanel()
    {
        if (nowPanel == Panel.gameQuit) panelGamePause.BtResume();
        else if (nowPanel == Panel.tutorial) panelTutorial.Hide();
        nowPanel = Panel.none;
    }

    protected override void OnDisable()
    {
        // A run can end with the pause panel up. Left open, it would come back with the page
        // and play its closing animation over the first moments of the next visit.
        panelGamePause.Node.SetActive(false);
    }

    public void BtRestartAction() => PageManager.instance?.FadeToBlack(PageManager.Page.game);
}
