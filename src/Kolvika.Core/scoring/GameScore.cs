namespace Kolvika;

/// <summary>The norm thresholds that place the four scores of a test; fixed for the whole run.</summary>
public static class GameScore
{
    // Speed: correct answers per 15 seconds, higher is better.
    public static readonly float pankerVeryHigh = 16.044f;
    public static readonly float pankerHigh = 13.362f;
    public static readonly float pankerMedium = 10.963f;
    public static readonly float pankerLow = 8.116f;

    // Accuracy: wrong answers per test, lower is better, one set per test length.
    public static readonly int tianker1High = 2;
    public static readonly int tianker1Medium = 4;
    public static readonly int tianker1Low = 6;
    public static readonly int tianker2High = 2;
    public static readonly int tianker2Medium = 5;
    public static readonly int tianker2Low = 7;
    public static readonly int tianker5High = 2;
    public static readonly int tianker5Medium = 8;
    public static readonly int tianker5Low = 12;
    public static readonly int tianker125High = 2;
    public static readonly int tianker125Medium = 14;
    public static readonly int tianker125Low = 21;
    public static readonly int tianker225High = 3;
    public static readonly int tianker225Medium = 26;
    public static readonly int tianker225Low = 39;
    public static readonly int tianker60High = 6;
    public static readonly int tianker60Medium = 60;
    public static readonly int tianker60Low = 90;

    // Constancy: spread between the best and the worst 15-second slice, lower is better.
    public static readonly int jankerVeryHigh = 4;
    public static readonly int jankerHigh = 6;
    public static readonly int jankerMedium = 8;
    public static readonly int jankerLow = 13;

    // Endurance: rise of the fitted line from the first to the last slice, higher is better.
    public static readonly float hankerVeryHigh = 2.03f;
    public static readonly float hankerHigh = 0.224f;
    public static readonly float hankerMedium = -1.947f;
    public static readonly float hankerLow = -3.438f;
}
