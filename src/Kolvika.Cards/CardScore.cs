namespace Kolvika.Cards;

/// <summary>
/// One of the four scores as a card shows it, in the record's language: its name, its percentile written as
/// the result page writes it ("15.3"), and its class.
/// </summary>
public sealed record CardScore(string Name, string Percentile, string ClassText, ScoreClass Class);
