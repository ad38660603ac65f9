namespace Kolvika.Cards;

/// <summary>The class of a percentile, which picks its chip colour.</summary>
public enum ScoreClass { Low = 0, Medium = 1, High = 2 }
