/*
 * Builds named usage events from the game's state and hands them to the one static client. The
 * report methods each choose an event name and its values, and all pass through Send. Those about
 * a test take its kind and length from GameControl.instance at the moment of the call, so they
 * must run while it still holds the test meant.
 */
using System.Globalization;

namespace Kolvika;

/// <summary>Turns page changes, test starts and ends, and after-test buttons into usage events.</summary>
public static class GameAnalytics
{
    /// <summary>The client events go to; the scene sets it, and without one events are dropped.</summary>
    public static IAnalyticsClient? client;

    static void Send(string xEvent, params (string name, object value)[] xParameters)
    {
        var list = new List<KeyValuePair<string, object>>(xParameters.Length);
        foreach (var (name, value) in xParameters) list.Add(new(name, value));
        // Values keep their order and runtime type, which the client may use to choose how to
        // write them.
        client?.LogEvent(xEvent, list);
    }

    /// <summary>
    /// Matches on the number, so renumbering a Page member changes what is reported while renaming
    /// it does not; 3, 8, 11 and 12 give "not_defined".
    /// </summary>
    public static string GetPageName(PageManager.Page xPage) => (int)xPage switch
    {
        0 => "none",
        1 => "home",
        2 => "history",
        4 => "preparation",
        5 => "game",
        6 => "chartEnd",
        7 => "chartHistory",
        9 => "proChartEnd",
        10 => "proChartHistory",
        13 => "progress",
        // The unused ids inside the range have no name of their own either.
        _ => "not_defined",
    };

    /// <summary>
    /// Play type 0 gives "pauli_" and any other "kraepelin_", then the minutes of the play time id;
    /// without a game control both ids count as 0.
    /// </summary>
    public static string GetGame()
    {
        var gc = GameControl.instance;
        int type = gc?.PlayType ?? 0;
        int time = gc?.PlayTime ?? 0;
        return (type == 0 ? "pauli_" : "kraepelin_") + TestLengths.Of(time).minutes;
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives "2" and 3.5 gives "4". The result is text, so
    /// times reach the client as strings.
    /// </summary>
    static string WholeText(float xValue) =>
        ((long)MathF.Round(xValue, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    public static void ReportScreenVisit(PageManager.Page xScreenName, PageManager.Page xCurrentScreenName, float xVisitTime) =>
        Send("screen_visit",
            ("screen_name", GetPageName(xScreenName)),
            ("from_screen", GetPageName(xCurrentScreenName)),
            ("visit_time", WholeText(xVisitTime)));

    public static void ReportGameStart() => Send("level_start", ("level_name", GetGame()));

    /// <summary>
    /// The index picks the stored result, and one outside the history sends nothing. Only the
    /// scores come from that result; the level name still comes from the current play type and
    /// time.
    /// </summary>
    public static void ReportGameComplete(int xLevelIndex)
    {
        var gc = GameControl.instance;
        if (gc == null || xLevelIndex < 0 || xLevelIndex >= gc.HistoryResult.Count) return;
        var r = gc.HistoryResult[xLevelIndex].Slots();
        Send("level_complete",
            ("level_name", GetGame()),
            ("version", r.analyticsVersion),
            ("panker", r.pankerPersen_15s),
            ("janker", r.jankerPersen_15s),
            ("hanker", r.hankerPersen_15s),
            ("tianker", r.tiankerPersen_15s));
    }

    public static void ReportGameFail() => Send("level_fail", ("level_name", GetGame()));

    /// <summary>
    /// The start must be a reading of the scene clock that Now uses: started at 12.25 and left at
    /// 75, the test reports "63".
    /// </summary>
    public static void ReportGameRestart(float xStartTime) =>
        Send("level_skip", ("level_name", GetGame()), ("end_time", WholeText(Now() - xStartTime)));

    public static void ReportGameQuit(float xStartTime) =>
        Send("level_quit", ("level_name", GetGame()), ("end_time", WholeText(Now() - xStartTime)));

    static float Now() => GameControl.instance?.Scene?.Clock.Time ?? 0f;

    static void ReportButton(string xPanel, string xButtonName) =>
        Send("button_pressed", ("screen", "standard_chart"), ("panel", xPanel), ("button_name", xButtonName));

    public static void ReportButtonStandardChartGooglePlay(string xButtonName) => ReportButton("google_play", xButtonName);
    public static void ReportButtonStandardChartReview1(string xButtonName) => ReportButton("review_1", xButtonName);
    public static void ReportButtonStandardChartReview2(string xButtonName) => ReportButton("review_2", xButtonName);
    public static void ReportButtonStandardChartReview3(string xButtonName) => ReportButton("review_3", xButtonName);
    public static void ReportButtonStandardChartHighScore(string xButtonName) => ReportButton("high_score", xButtonName);
}
