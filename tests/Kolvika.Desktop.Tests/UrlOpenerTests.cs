/*
 * Holds link opening to absolute http and https addresses. Accept returns the address in normal
 * form (outer blanks cut, an inner one as %20, an empty path as /) or null, and an instagram
 * profile link becomes its web address. Open answers false for a refused link.
 */
namespace Kolvika.Desktop.Tests;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/a?b=c", "https://example.org/a?b=c")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData(" https://example.org/x y", "https://example.org/x%20y")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("example.org", null)]
    [InlineData("--help", null)]
    [InlineData("instagram://user?username=kolvika.app", "https://www.instagram.com/kolvika.app/")]
    [InlineData("instagram://user?username=a/../b", null)]
    [InlineData("instagram://media?id=1", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void OnlyAbsoluteWebLinksAreAccepted(string? url, string? accepted)
    {
        Assert.Equal(accepted, UrlOpener.Accept(url));
    }

    [Fact]
    public void ARefusedLinkStartsNothing()
    {
        Assert.False(UrlOpener.Open("file:///etc/passwd"));
    }

    [Fact]
    public void TheLinkIsOneArgumentOfTheOpener()
    {
        var (program, arguments) = UrlOpener.Command("https://example.org/a;b&c");
        // Only the part after the last slash is searched, so a folder such as /usr/share cannot
        // trip it. A shell would split the link at ; and &.
        Assert.DoesNotContain("sh", program.Split('/')[^1], StringComparison.Ordinal);
        Assert.Equal("https://example.org/a;b&c", arguments[^1]);
    }
}
