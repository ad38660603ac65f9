/*
 * Turns a shared test's figures into the texts, scores and bars that the card library draws. Png
 * builds them through Figures and hands them to ScoreCard, which returns the image bytes. Wording
 * comes from the PageText of the card's language, and nothing is validated here.
 */
using System.Globalization;
using Kolvika.Cards;

namespace Kolvika.Server;

/// <summary>A shared test's checked figures as the card library draws them, in the card's own language.</summary>
public static class CardDrawing
{
    public const string ProgramName = ProgramPage.Name;
    public const string ProgramAddress = ProgramPage.Address;

    public static byte[] Png(CardFacts xFacts, Boards.Board xBoard, string xName) => ScoreCard.DrawPng(Figures(xFacts, xBoard, xName));

    /// <summary>
    /// CardRules.CheckShape must have accepted the figures first: a null TakenAt, null Percentiles,
    /// or null Bars without a Curve would throw here. Scores pair with ScoreNames by position, so
    /// the order of the percentiles matters. Curve bars are numbered from 1 with no wrong count;
    /// the others carry their slice's end, so the third bar of 30 seconds reads "01:30".
    /// </summary>
    public static CardFigures Figures(CardFacts xFacts, Boards.Board xBoard, string xName)
    {
        var text = PageText.Of(xFacts.Language);
        return new CardFigures
        {
            TestType = text.TypeName(xFacts.Type),
            Length = text.Length(xBoard),
            Mode = text.ModeName(xFacts.Mode),
            DateText = text.DateTimeText(CardRules.TakenAt(xFacts.TakenAt)!.Value),
            Scores = xFacts.Percentiles!.Select((p, i) => new CardScore(text.ScoreNames[i], CardRules.Percentile(p), text.ClassName(p), PageText.ClassOf(p))).ToList(),
            Correct = xFacts.Correct,
            Wrong = xFacts.Wrong,
            CorrectText = text.Correct,
            WrongText = text.Wrong,
            // A sheet test shows its work curve, as its result page does.
            ChartTitle = xFacts.Curve == null ? text.Format(text.ChartTitle, text.SliceWord(xFacts.SliceSeconds))
                : xFacts.Type == "pauli" ? text.CurveSegments : text.CurveColumns,
            Bars = xFacts.Curve?.Select((n, i) => new ChartBar(n, 0, (i + 1).ToString(CultureInfo.InvariantCulture))).ToList()
                ?? xFacts.Bars!.Select((b, i) => new ChartBar(b.Correct, b.Wrong, SliceEnd(xFacts.SliceSeconds * (i + 1)))).ToList(),
            SharingName = xName,
            ProgramName = ProgramName,
            ProgramAddress = ProgramAddress,
            PracticeNote = text.PracticeNote,
        };
    }

    /// <summary>A slice's end under its bar: "01:30".</summary>
    static string SliceEnd(int xSeconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{xSeconds / 60:00}:{xSeconds % 60:00}");
}
