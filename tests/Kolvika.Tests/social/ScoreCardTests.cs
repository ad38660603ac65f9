/*
 * Draws sample cards and decodes the PNG again, so the size is read from the real image.
 */
using Kolvika.Cards;
using SkiaSharp;

namespace Kolvika.Tests;

public sealed class ScoreCardTests
{
    /// <summary>
    /// The rows stretch the layout both ways: 240 bars without a name, and a single bar with a name
    /// too long for its line.
    /// </summary>
    [Theory]
    [InlineData(false, 20, "Sari Wulandari")]
    [InlineData(true, 20, "Sari Wulandari")]
    [InlineData(true, 240, null)]
    [InlineData(false, 1, "A name far too long to fit anywhere on one line of any card at all")]
    public void The_card_is_a_1200_by_630_png_in_either_language(bool xIndonesian, int xBars, string? xName)
    {
        byte[] png = ScoreCard.DrawPng(CardSamples.Card(xIndonesian, xBars, xName));

        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        Assert.Equal((1200, 630), (bitmap.Width, bitmap.Height));
        // The folder must already exist, because WriteAllBytes creates none.
        if (Environment.GetEnvironmentVariable("KOLVIKA_CARD_OUT") is { } dir)
            File.WriteAllBytes(Path.Combine(dir, $"card-{(xIndonesian ? "id" : "en")}-{xBars}.png"), png);
    }
}
