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
