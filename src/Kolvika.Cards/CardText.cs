namespace Kolvika.Cards;

/// <summary>The card as one line of plain text, to paste anywhere (a chat, a page's description).</summary>
public static class CardText
{
    /// <summary>
    /// "Kraepelin 12.5 minutes, sheet: Speed 84.7 (High), Accuracy 90 (High), ...; Correct 1234, Wrong 56.
    /// 26 December 2026. Practice figures ... https://kolvika.app"
    /// </summary>
    public static string Summary(CardFigures xFigures)
    {
        string test = xFigures.TestType + " " + xFigures.Length + (string.IsNullOrWhiteSpace(xFigures.Mode) ? "" : ", " + xFigures.Mode);
        string scores = string.Join(", ", xFigures.Scores.Select(s => s.Name + " " + s.Percentile + " (" + s.ClassText + ")"));
        string totals = xFigures.CorrectText + " " + xFigures.Correct.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", "
            + xFigures.WrongText + " " + xFigures.Wrong.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return test + ": " + scores + "; " + totals + ". " + xFigures.DateText + ". " + xFigures.PracticeNote + " " + xFigures.ProgramAddress;
    }
}
