/*
 * Feeds whole command lines to CommandLine.Parse and compares the exact error text and the games
 * server that comes out.
 */
namespace Kolvika.Desktop.Tests;

public class GamesServerOptionTests
{
    [Theory]
    [InlineData("--games-server http://127.0.0.1:5080", "http://127.0.0.1:5080", null)]
    [InlineData("--games-server=https://games.example.org", "https://games.example.org", null)]
    [InlineData("--games-server none", "none", null)]
    [InlineData("--games-server none --games-db g.db", "none", null)]
    [InlineData("--games-server", null, "kolvika: option '--games-server' needs a value; see --help")]
    [InlineData("--games-server http://games.example.org", null, "kolvika: 'http://games.example.org' would send the password unencrypted: use https for a server on another computer; see --help")]
    [InlineData("--games-server games", null, "kolvika: 'games' is not a games server address such as https://games.example.org or http://127.0.0.1:5080; see --help")]
    [InlineData("--games-server https://a.example --games-db g.db", null, "kolvika: --games-db and --games-server name two games services: give one; see --help")]
    [InlineData("export --games-server https://a.example", null, "kolvika: unknown export option '--games-server'; see --help")]
    public void TheGamesServerOption(string xLine, string? xServer, string? xError)
    {
        var result = CommandLine.Parse(xLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(xError, result.Error);
        // An error row expects null here, which holds whether Options is missing or just has no
        // server.
        Assert.Equal(xServer, result.Options?.GamesServer);
    }
}
