using System.Globalization;

namespace Kolvika;

/// <summary>A stored test's figures for a card the games server draws, and the identity it was submitted under.</summary>
public static class CardUploads
{
    /// <summary>The result page's slice lengths, shortest first; the card takes the shortest that keeps its bars readable.</summary>
    static readonly int[] slices = { 15, 30, 60, 120, 180 };

    const int mostBars = 60;

    /// <summary>The test at a history index with its test id, or null where the record holds none there.</summary>
    public static (string testId, CardUpload figures)? Of(GameControl xGameControl, int xHistoryIndex)
    {
        var gc = xGameControl;
        int count = Math.Min(gc.HistoryData.Count, Math.Min(gc.HistoryResult.Count, gc.HistoryTime.Count));
        if (xHistoryIndex < 0 || xHistoryIndex >= count || gc.HistoryResult[xHistoryIndex] is not { } stored) return null;
        var answers = gc.HistoryData[xHistoryIndex] ?? new List<AnsweredQuestion>();
        string time = gc.HistoryTime[xHistoryIndex] ?? "";
        if (!ProgressFigures.TryParseTime(time, out var taken)) return null;
        // The scores as the result page shows them: an older scoring version is recomputed, here only in memory.
        var result = stored.resultInt[5] < gc.analyticsVersion ? GameControl.Recompute(answers, stored, gc.analyticsVersion) : stored;
        int slice = slices[^1];
        List<int> correct = new(), wrong = new();
        foreach (var s in slices)
        {
            slice = s;
            correct = ProChartText.Slices(answers, s, true);
            wrong = ProChartText.Slices(answers, s, false);
            if (correct.Count <= mostBars) break;
        }
        var figures = new CardUpload
        {
            Language = gc.SettingsLanguage == 0 ? "id" : "en",
            Type = stored.resultInt[4] == 0 ? "pauli" : "kraepelin",
            Mode = SheetRecord.IsSheet(stored) ? "sheet" : null,
            TakenAt = taken.ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture),
            Percentiles = [Percentile(result, 9), Percentile(result, 13), Percentile(result, 10), Percentile(result, 12)],
            // The score the leaderboard was sent, which the server holds the card to.
            Correct = stored.resultInt[6],
            Wrong = stored.resultInt[7],
            SliceSeconds = slice,
            Bars = correct.Select((c, i) => new CardUploadBar(c, i < wrong.Count ? wrong[i] : 0)).ToList(),
        };
        return (TestIdentity.Of(time, stored, answers), figures);
    }

    static double Percentile(GameResult xResult, int xSlot)
    {
        float value = xResult.resultFloat is { } a && xSlot < a.Length && float.IsFinite(a[xSlot]) ? a[xSlot] : 0f;
        return Math.Clamp(Math.Round((double)value, 1), 0, 100);
    }
}
