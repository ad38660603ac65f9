using System.Globalization;

namespace Kolvika.Tests;

/// <summary>Stores tests straight into the record holder and opens pages on them, as a finished run would.</summary>
internal static class StoredTests
{
    static readonly float[] lengths = { 60f, 120f, 300f, 750f, 1350f, 3600f };

    /// <summary>Stores one test of the given type and length id; returns its history index.</summary>
    public static int Store(AppHarness xApp, List<AnsweredQuestion> xAnswers, int xType = 0, int xTime = 0)
    {
        var gc = xApp.Gc;
        gc.PlayType = xType;
        gc.PlayTime = xTime;
        gc.playTimeRemain = lengths[xTime];
        gc.AddHistory(xAnswers);
        return gc.HistoryData.Count - 1;
    }

    /// <summary>Correct answers every given number of seconds over the whole length of a test.</summary>
    public static List<AnsweredQuestion> Spread(float xLength, float xEvery)
    {
        var answers = new List<AnsweredQuestion>();
        for (float t = xEvery; t <= xLength; t += xEvery) answers.Add(new AnsweredQuestion(t, true));
        return answers;
    }

    public static void English(AppHarness xApp)
    {
        xApp.Gc.SettingsLanguage = 1;
        xApp.Tm.SetLanguage();
    }

    /// <summary>Fades to a page with a history index and lets the fade finish.</summary>
    public static void Open(AppHarness xApp, PageManager.Page xPage, int xIndex)
    {
        xApp.Pm.FadeToBlack(xPage, xIndex);
        xApp.Settle();
    }

    /// <summary>Runs a piece of a test under a culture that writes decimal commas.</summary>
    public static void InCommaCulture(Action xBody) => InCulture("id-ID", xBody);

    /// <summary>Runs a piece of a test under the named culture.</summary>
    public static void InCulture(string xName, Action xBody)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(xName);
        try { xBody(); }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
