namespace Kolvika.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character is 10 units wide.
    static float Measure(string s) => s.Length * 10f;

    [Theory]
    [InlineData("one\ntwo", false, 10f, new[] { "one", "two" })]
    [InlineData("the quick brown fox", true, 100f, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", false, 100f, new[] { "the quick brown fox" })]
    [InlineData("a\n\nb", true, 100f, new[] { "a", "", "b" })]
    [InlineData("abcdefghijkl xy", true, 50f, new[] { "abcde", "fghij", "kl xy" })]
    public void LinesBreakAtNewlinesAndWrapAtTheWidth(string text, bool wrap, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, wrap, width, Measure));
    }
}

public sealed class VisualOrderTests
{
    [Theory]
    // A Hebrew name is drawn from its last letter on the left; its pointed letter stays whole.
    [InlineData("\u05E9\u05DC\u05D5\u05DD", "\u05DD\u05D5\u05DC\u05E9")]
    [InlineData("\u05D3\u05B8\u05D5\u05B4\u05D3 27", "27 \u05D3\u05D5\u05B4\u05D3\u05B8")]
    // Left-to-right text, and text that mixes the two, stay as they are written.
    [InlineData("Dewi Ayu", "Dewi Ayu")]
    [InlineData("Dewi \u05E9\u05DC", "Dewi \u05E9\u05DC")]
    [InlineData("12:30", "12:30")]
    public void ALineOnlyInARightToLeftScriptIsDrawnReversed(string line, string drawn)
    {
        Assert.Equal(drawn, TextLayout.Visual(line));
    }
}

public sealed class CodepointRangesTests
{
    [Theory]
    [InlineData(0x20, true)]
    [InlineData(0x7E, true)]
    [InlineData(0x7F, false)]
    [InlineData(0x2F3, true)]
    [InlineData(0x5D0, true)]
    [InlineData(0x5EA, true)]
    [InlineData(0x5EB, false)]
    [InlineData(0x1F600, false)]
    public void FontconfigsCharsetIsReadAsRanges(int codepoint, bool covered)
    {
        // Out of order and with a part it cannot read, as a charset of another version might come.
        var ranges = CodepointRanges.Parse("5d0-5ea 20-7e zz a0-2e9 2f3");
        Assert.Equal(covered, ranges.Contains(codepoint));
    }

    [Theory]
    // Width 10 units per character at size 20, so 5 characters need 50.
    [InlineData("12345", true, false, 60f, 20f)]
    [InlineData("12345", true, false, 40f, 15.84f)]
    [InlineData("1234567890", true, false, 40f, 12f)]
    [InlineData("12345", false, false, 40f, 20f)]
    [InlineData("12345", true, true, 40f, 20f)]
    public void A_shrinking_label_takes_the_size_at_which_it_fits_down_to_its_smallest_share(string xText, bool xShrink, bool xWrap, float xWidth, float xSize)
    {
        var label = new Kolvika.Engine.Label { Text = xText, FontSize = 20, ShrinkToFit = xShrink, Wrap = xWrap };
        Assert.Equal(xSize, TextLayout.FittedSize(label, xWidth, s => xText.Length * 10f * s / 20f), 0.01f);
    }
}
