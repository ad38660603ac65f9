/*
 * Holds the fixed colours that the drawing code shares, and two lookups that turn a score's
 * position or class into a colour. The arrays are read by index, so the order of their entries
 * matters as much as the values.
 */
using SkiaSharp;

namespace Kolvika.Cards;

/// <summary>The look's colours, as the program's own pages use them.</summary>
public static class Palette
{
    public static readonly SKColor Background = SKColor.Parse("#F4F6FB");
    public static readonly SKColor Card = SKColor.Parse("#FFFFFF");
    /// <summary>
    /// The text colour at an alpha of 33 out of 255, about 13 percent, so the background shows
    /// through.
    /// </summary>
    public static readonly SKColor Shadow = SKColor.Parse("#1B2333").WithAlpha(33);
    public static readonly SKColor Text = SKColor.Parse("#1B2333");
    public static readonly SKColor TextSecondary = SKColor.Parse("#5B6478");
    public static readonly SKColor Outline = SKColor.Parse("#C9D0DC");
    public static readonly SKColor Blue = SKColor.Parse("#2F5BEA");
    public static readonly SKColor Green = SKColor.Parse("#12773A");
    public static readonly SKColor Red = SKColor.Parse("#C53030");
    public static readonly SKColor RowOdd = SKColor.Parse("#EEF2FA");

    /// <summary>Speed, accuracy, constancy, endurance.</summary>
    public static readonly SKColor[] Scores =
    {
        SKColor.Parse("#2F5BEA"), SKColor.Parse("#12773A"), SKColor.Parse("#C2410C"), SKColor.Parse("#7C3AED"),
    };

    /// <summary>The norm bands from poor to excellent: one ramp on every range bar.</summary>
    public static readonly SKColor[] Bands =
    {
        SKColor.Parse("#FCA5A5"), SKColor.Parse("#FDBA74"), SKColor.Parse("#FDE68A"), SKColor.Parse("#A7F3D0"), SKColor.Parse("#6EE7B7"),
    };

    /// <summary>
    /// Wraps any index into the array, negative ones too: 5 gives 1, and -1 gives (-1 + 4) % 4 = 3.
    /// </summary>
    public static SKColor ScoreColor(int xIndex) => Scores[((xIndex % Scores.Length) + Scores.Length) % Scores.Length];

    /// <summary>
    /// Any class other than High and Medium, even an undefined value, gets the dark red.
    /// </summary>
    public static SKColor ClassColor(ScoreClass xClass) => xClass switch
    {
        ScoreClass.High => SKColor.Parse("#14532D"),
        ScoreClass.Medium => SKColor.Parse("#78350F"),
        _ => SKColor.Parse("#7F1D1D"),
    };
}
