namespace Kolvika.Cards;

/// <summary>One time slice of the result chart: its correct and wrong answers and the slice end under it.</summary>
public sealed record ChartBar(int Correct, int Wrong, string Label);
