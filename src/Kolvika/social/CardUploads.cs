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
        if (ShareEntry.Of(xGameControl, xHistoryIndex, ShareEntry.LanguageOf(xGameControl)) is not { } entry
            || !ProgressFigures.TryParseTime(entry.time, out var taken))
            return null;
        // The stored result, as the leaderboard was sent it: the server holds the card to its score.
        var stored = xGameControl.HistoryResult[xHistoryIndex];
        int slice = slices[^1];
        var bars = new List<Kolvika.Cards.ChartBar>();
        foreach (var s in slices)
        {
            (slice, bars) = (s, entry.Bars(s));
            if (bars.Count <= mostBars) break;
        }
        var figures = new CardUpload
        {
            Language = entry.Indonesian ? "id" : "en",
            Type = entry.TypeId == 0 ? "pauli" : "kraepelin",
            Mode = SheetRecord.IsSheet(stored) ? "sheet" : null,
            TakenAt = taken.ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture),
            // Speed, accuracy, constancy, endurance, as the result page shows them.
            Percentiles = [Percentile(entry, 9), Percentile(entry, 13), Percentile(entry, 10), Percentile(entry, 12)],
            Correct = stored.resultInt[6],
            Wrong = stored.resultInt[7],
            SliceSeconds = slice,
            Bars = bars.Select(b => new CardUploadBar(b.Correct, b.Wrong)).ToList(),
            Curve = entry.WorkCurve() is { } curve && curve.bars.Count <= mostBars ? curve.bars.Select(b => b.Correct).ToList() : null,
        };
        return (TestIdentity.Of(entry.time, stored, entry.answers), figures);
    }

    static double Percentile(ShareEntry xEntry, int xSlot) => Math.Clamp(Math.Round((double)xEntry.Float(xSlot), 1), 0, 100);
}
