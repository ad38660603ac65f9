using Kolvika.Cards;

namespace Kolvika;

/// <summary>Fills a score card from a stored test, in the record's language.</summary>
public static class ScoreCardFigures
{
    /// <summary>The result page's slice lengths, shortest first; the card takes the shortest that keeps its bars readable.</summary>
    static readonly (float seconds, Func<GameLanguage, string> words)[] slices =
    {
        (15f, l => l.chartTimeSecond15), (30f, l => l.chartTimeSecond30), (60f, l => l.chartMinute1),
        (120f, l => l.chartMinute2), (180f, l => l.chartMinute3),
    };

    const int mostBars = 60;

    public static CardFigures Build(ShareEntry xEntry, string? xSharingName)
    {
        var l = xEntry.language;
        var (seconds, words) = slices[^1];
        List<ChartBar> bars = new();
        foreach (var slice in slices)
        {
            bars = xEntry.Bars(slice.seconds);
            (seconds, words) = slice;
            if (bars.Count <= mostBars) break;
        }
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
            ChartTitle = l.cardAnswersPer.Replace("{0}", words(l), StringComparison.Ordinal),
            Bars = bars,
            SharingName = string.IsNullOrWhiteSpace(xSharingName) ? null : xSharingName,
            ProgramName = ProgramPage.Name,
            ProgramAddress = ProgramPage.Address,
            PracticeNote = l.cardPracticeNote,
        };
    }
}
