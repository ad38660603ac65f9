namespace Kolvika.Cards;

/// <summary>One of the four scores as a card shows it: its name, percentile and class, in the record's language.</summary>
public sealed record CardScore(string Name, int Percentile, string ClassText, ScoreClass Class);
