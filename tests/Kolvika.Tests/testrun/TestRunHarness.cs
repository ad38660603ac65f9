using Kolvika.Engine;

namespace Kolvika.Tests.TestRun;

/// <summary>The whole app, headless, driven to and through the test page as a user would.</summary>
public sealed class TestRunHarness : IDisposable
{
    public readonly AppHarness app;

    public TestRunHarness() : this(new AppHarness()) { }

    /// <summary>Drives an app built with its own services.</summary>
    public TestRunHarness(AppHarness xApp) => app = xApp;

    public HeadlessHost Host => app.host;
    public HeadlessServices Services => app.services;
    public RecordingAnalytics Analytics => app.analytics;
    public GameControl Gc => app.Gc;
    public PageManager Pm => app.Pm;
    public PageGame Game => app.Pm.pageGame;
    public PagePreparation Prep => app.Pm.pagePreparation;

    public void Dispose() => app.Dispose();

    /// <summary>Home, then the preparation page with the given choice, then Enter: the test page opens.</summary>
    public void OpenTestPage(int xType = 0, int xTime = 0)
    {
        Host.Press(Key.Enter);
        app.Settle();
        Host.ClickOrFail(xType == 0 ? "PagePreparation/BtPauli" : "PagePreparation/BtKraepelin");
        Host.ClickOrFail("PagePreparation/BtMinute" + new[] { "1", "2", "5", "15", "30", "60" }[xTime]);
        Host.Press(Key.Enter);
        app.Settle();
    }

    /// <summary>From the open test page: Enter on the instructions when shown, then the whole countdown.</summary>
    public void StartRun()
    {
        if (Game.nowPanel == PageGame.Panel.tutorial) Host.Press(Key.Enter);
        Host.RunUntil(() => !Game.isGameOver, 5);
    }

    /// <summary>Opens the test page and runs the countdown; the column is at its first pair.</summary>
    public void OpenAndStart(int xType = 0, int xTime = 0)
    {
        OpenTestPage(xType, xTime);
        StartRun();
    }

    public Question Cell(int xNumber) => Host.Get<Question>("PageGame/Question" + xNumber);

    /// <summary>The digit shown in a slot, read from the cell the page sent there.</summary>
    public int DigitAt(int xSlot)
    {
        for (int k = 1; k <= 6; k++)
        {
            var cell = Cell(k);
            if (cell.index == xSlot) return int.Parse(cell.question.Text, System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("no cell in slot " + xSlot);
    }

    /// <summary>The right answer for the pair in slots 3 and 4, as a user reads it off the screen.</summary>
    public int Expected() => (DigitAt(3) + DigitAt(4)) % 10;

    public static Key DigitKey(int xDigit, bool xKeypad = false) => (xKeypad ? Key.Keypad0 : Key.D0) + xDigit;

    /// <summary>Seconds since the run's clock started, as the page measures an answer.</summary>
    public float Elapsed => Host.Clock.Time - Game.startTime;

    public string StopWatchShown =>
        Host.Label("PageGame/StopWatch/Minute1") + Host.Label("PageGame/StopWatch/Minute2") + ":" +
        Host.Label("PageGame/StopWatch/Second1") + Host.Label("PageGame/StopWatch/Second2");

    public int TrueCount => int.Parse(Host.Label("PageGame/TrueCounter"), System.Globalization.CultureInfo.InvariantCulture);
    public int FalseCount => int.Parse(Host.Label("PageGame/FalseCounter"), System.Globalization.CultureInfo.InvariantCulture);
}
