/*
 * Pins how ScoreMath.Round brings a float to one decimal: ties go to the even digit, and a
 * negative that rounds to nothing loses its sign.
 */
using System.Globalization;

namespace Kolvika.Tests;

public class ScoreMathTests
{
    [Theory]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.35f, 0.4f)]
    [InlineData(0.45f, 0.4f)]
    [InlineData(-0.25f, -0.2f)]
    [InlineData(-0.35f, -0.4f)]
    [InlineData(1.26f, 1.3f)]
    [InlineData(12.04f, 12.0f)]
    [InlineData(7.0f, 7.0f)]
    [InlineData(-0.64f, -0.6f)]
    [InlineData(84.165f, 84.2f)]
    [InlineData(69.33f, 69.3f)]
    [InlineData(0f, 0f)]
    // The half is added in single precision: 0.49999997 + 0.5 is 1.0 there.
    [InlineData(0.049999997f, 0.1f)]
    public void RoundsToOneDecimalWithHalvesToEven(float xValue, float xExpected)
    {
        Assert.Equal(xExpected, ScoreMath.Round(xValue));
    }

    /// <summary>
    /// Compared as text because 0f and -0f are equal as floats, so an equality check would accept
    /// either sign.
    /// </summary>
    [Theory]
    [InlineData(-0.04f)]
    [InlineData(-9.5367432E-07f)]
    [InlineData(-0f)]
    public void RoundsASmallNegativeToAPlainZero(float xValue)
    {
        // A negative zero would be shown as "-0".
        Assert.Equal("0", ScoreMath.Round(xValue).ToString(CultureInfo.InvariantCulture));
    }
}
