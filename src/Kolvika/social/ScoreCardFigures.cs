using Kolvika.Cards;

namespace Kolvika;

/// <summary>Fills a score card from a stored test, in the record's language.</summary>
public static class ScoreCardFigures
{
    /// <summary>The result page's slice lengths, shortest first; the card takes the shortest that keeps its bars readable.</summary>
    static readonly float[] slices = { 15f, 30f, 60f, 120f, 180f };

    const int mostBars = 60;

    public static CardFigures Build(ShareEntry xEntry, string? xSharingName)
    {
        var l = xEntry.language;
        float seconds = slices[^1];
        List<ChartBar> bars = new();
        foreach (var slice in slices)
        {
            bars = xEntry.Bars(slice);
            seconds = slice;
            if (bars.Count <= mostBars) break;
        }
        string chartTitle = l.cardAnswersPer.Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // A sheet test shows its work curve, as its result page does.
        if (xEntry.WorkCurve() is { } curve && curve.bars.Count <= mostBars) (chartTitle, bars) = curve;
        return new CardFigures
        {
            TestType = xEntry.TypeText,
            Length = xEntry.LengthText,
            Mode = xEntry.ModeText,
            DateText = xEntry.DateText,
            Scores = xEntry.Scores(),
            Correct = xEntry.Correct,
            Wrong = xEntry.Wrong,
            CorrectText = l.cardCorrect,
            WrongText = l.cardWrong,
            ChartTitle = chartTitle,
            Bars = bars,
            SharingName = string.IsNullOrWhiteSpace(xSharingName) ? null : xSharingName,
            ProgramName = ProgramPage.Name,
            ProgramAddress = ProgramPage.Address,
            PracticeNote = l.cardPracticeNote,
        };
    }
}
