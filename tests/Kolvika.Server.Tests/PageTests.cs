/*
 * Requests the public pages over HTTP and checks their HTML as text, without a browser. Each test
 * starts its own server, so the players and scores of one never show in another. Large boards are
 * filled by AddPlayerAsync, which writes accounts and scores through the server's own services.
 * Html then fetches a page that must succeed, and Rows cuts its table into rank, name and score.
 * One test skips the HTML and compares LeaderboardStore's paging with a plain SQL ordering.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;

namespace Kolvika.Server.Tests;

/// <summary>The public pages as HTML: whole boards in pages, the reader's language, and nothing a page could run.</summary>
public sealed class PageTests
{
    /// <summary>
    /// Runs once for each engine in Engines.All, because ordering and paging depend on the
    /// database.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_whole_board_comes_in_pages_of_50_ranked_across_them(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        // 53 players straight into the stores (a password hash each would only cost time): the 50th and
        // 51st share a score, so the second page starts on a shared rank.
        var board = Boards.Find(Player.OneMinute)!;
        for (int i = 1; i <= 53; i++)
        {
            // Player i scores 500 - i, so the scores run from 499 down to 447. Player 51 gets 450
            // in place of 449, the same as player 50, who was submitted earlier and is therefore
            // listed first.
            await AddPlayerAsync(server, board, "Pemain " + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), i == 51 ? 500 - 50 : 500 - i);
        }

        var first = Rows(await Html(server, "/boards/" + board.Id + "?lang=en"));
        Assert.Equal(50, first.Count);
        Assert.Equal(("1", "Pemain 01", "499"), first[0]);
        Assert.Equal(("50", "Pemain 50", "450"), first[49]);
        var second = await Html(server, "/boards/" + board.Id + "?lang=en&page=2");
        // A rank is one more than the number of higher scores. Player 51 has 49 above and gets
        // rank 50 again; player 52 has 51 above and gets 52, so no row shows 51.
        Assert.Equal([("50", "Pemain 51", "450"), ("52", "Pemain 52", "448"), ("53", "Pemain 53", "447")], Rows(second));
        Assert.Contains("Page 2 of 2", second);
        // The check reads raw HTML, where the ampersand inside an attribute is written as &amp;.
        Assert.Contains("href=\"/boards/" + board.Id + "?lang=en&amp;page=1\"", second);
        // A page past the end shows the last; a page that is no number, the first.
        Assert.Equal(Rows(second), Rows(await Html(server, "/boards/" + board.Id + "?page=99")));
        // These two requests name no language, so their pages are not in English as the first ones
        // were. The comparison still holds because Rows picks out only rank, name and score.
        Assert.Equal(first, Rows(await Html(server, "/boards/" + board.Id + "?page=zwei")));

        // The search has to ignore the outer spaces and the case, and to answer with the stored
        // name. Player 52 scored 500 - 52 = 448.
        var found = await Html(server, "/boards/" + board.Id + "?lang=en&player=" + Uri.EscapeDataString("  pemain 52 "));
        Assert.Contains("Pemain 52 is number 52 with 448 correct answers", found);
        // The page repeats the name that was searched for, so it must come back encoded and not as
        // an element.
        var absent = await Html(server, "/boards/" + board.Id + "?lang=en&player=" + Uri.EscapeDataString("<script>x</script>"));
        Assert.Contains("There is no player named &lt;script&gt;x&lt;/script&gt; on this board.", absent);

        var home = await Html(server, "/?lang=en");
        // The home page shows only the top ten rows, while its player count covers all 53.
        Assert.Equal(10, Rows(home).Count);
        Assert.Contains("Players: 53", home);
    }

    // A page starts at the score its first row lies at, found from the board's counts: pages that begin
    // inside a long run of equal scores, at its start, and past the end all read what a plain ordering reads.
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task Pages_that_start_inside_runs_of_equal_scores_read_what_a_plain_ordering_reads(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine);
        var boards = server.Services.GetRequiredService<LeaderboardStore>();
        var database = server.Services.GetRequiredService<Database>();
        var board = Boards.Find(Player.OneMinute)!;
        // Runs of 1, 61, 40 and 30 players: pages of 7 begin at a run's start, inside runs, and on single rows.
        int[] scores = [90, .. Enumerable.Repeat(70, 61), .. Enumerable.Repeat(55, 40), .. Enumerable.Repeat(3, 30)];
        // The fixed seed makes a failure repeatable. Shuffling keeps the order of insertion, and
        // so the account ids, from following the scores; otherwise a wrong order among equal
        // scores could pass unnoticed.
        var random = new Random(11);
        foreach (var (score, i) in scores.OrderBy(_ => random.Next()).Select((s, i) => (s, i)))
        {
            await AddPlayerAsync(server, board, "Pemain " + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), score);
        }
        // The reference: the whole board in one ordered query, without any offset. Equal scores go
        // by the earlier time and then by account id, so tied players have one expected order.
        var plain = await database.ReadAsync(async c =>
        {
            await using var command = Database.Command(c, null,
                "SELECT a.name, b.score FROM best_scores b JOIN accounts a ON a.id = b.account_id WHERE b.board = @board ORDER BY b.score DESC, b.achieved_at, b.account_id",
                ("@board", board.Id));
            await using var reader = await command.ExecuteReaderAsync();
            var rows = new List<(string name, int score)>();
            while (await reader.ReadAsync()) rows.Add((reader.GetString(0), reader.GetInt32(1)));
            return rows;
        }, default);

        // Counted from 0, the runs lie at 0, 1 to 61, 62 to 101 and 102 to 131. The offsets hit
        // the start of each run (1, 62, 102), its last row (61, 101, 131) and rows inside. 132 and
        // 500 lie past the end.
        foreach (int offset in new[] { 0, 1, 7, 61, 62, 63, 100, 101, 102, 126, 131, 132, 500 })
        {
            var (rows, players) = await boards.PageAsync(board, offset, 7, default);
            // The total must be 132 even for a page past the end, which has no rows.
            Assert.Equal(scores.Length, players);
            // Builds the expected page, with ranks counted over the whole board. At offset 61 the
            // first row is the last 70, with rank 2; the six after it score 55 and have 62 players
            // above them, so each has rank 63.
            var expected = plain.Skip(offset).Take(7).Select(r => (r.name, r.score, 1 + plain.Count(o => o.score > r.score))).ToList();
            Assert.Equal(expected, rows.Select(r => (r.Name, r.Score, r.Rank)).ToList());
        }
    }

    /// <summary>
    /// A known lang value beats the header; an unknown one such as "xx" is ignored. In the header
    /// the weight counts, not the position: id at 0.8 beats en at 0.5, and a weight of 0 rules a
    /// language out. "in", the older code for Indonesian, counts as id. With nothing usable the
    /// page is in Indonesian.
    /// </summary>
    [Theory]
    [InlineData(null, null, "id")]
    [InlineData("en-US,en;q=0.9", null, "en")]
    [InlineData("fr-FR, en;q=0.5, id;q=0.8", null, "id")]
    [InlineData("in", null, "id")]
    [InlineData("de", null, "id")]
    [InlineData("en, id;q=0", null, "en")]
    [InlineData("en-GB", "id", "id")]
    [InlineData("id-ID", "en", "en")]
    [InlineData("id-ID", "xx", "id")]
    public async Task A_page_is_in_the_language_asked_for_else_the_browser_s(string? xAcceptLanguage, string? xLang, string xExpected)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var request = new HttpRequestMessage(HttpMethod.Get, "/" + (xLang == null ? "" : "?lang=" + xLang));
        // Sends the header exactly as the case writes it, without HttpClient parsing it first.
        if (xAcceptLanguage != null) request.Headers.TryAddWithoutValidation("Accept-Language", xAcceptLanguage);
        var response = await server.Client().SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains($"<html lang=\"{xExpected}\">", await response.Content.ReadAsStringAsync());
        // The header must agree with the html element, and Single fails when it names no language
        // or more than one.
        Assert.Equal(xExpected, response.Content.Headers.ContentLanguage.Single());
    }

    [Fact]
    public async Task Pages_carry_no_script_and_a_policy_that_allows_none()
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var dewi = await Player.JoinAsync(server, "Dewi");
        Assert.Equal(HttpStatusCode.OK, (await dewi.SubmitAsync(Player.OneMinute, "test-1", 40)).StatusCode);
        var card = (await Player.Json(await CardTests.ShareAsync(dewi, "test-1"))).GetProperty("id").GetString();
        // The pages that are not found are listed too, since they need the same policy. The last
        // card path decodes to a script tag, so an error page that repeated it unencoded would
        // fail the body check below.
        foreach (var (path, status) in new[]
        {
            ("/", HttpStatusCode.OK), ("/boards/" + Player.OneMinute, HttpStatusCode.OK), ("/cards/" + card, HttpStatusCode.OK),
            ("/boards/kolvika.best.3-minutes", HttpStatusCode.NotFound), ("/cards/AAAAAAAAAAAAAAAAAAAAAA", HttpStatusCode.NotFound),
            ("/cards/%3Cscript%3E", HttpStatusCode.NotFound), ("/site.css", HttpStatusCode.OK),
        })
        {
            var response = await server.Client().GetAsync(path);
            Assert.Equal(status, response.StatusCode);
            // GetValues throws when the header is missing, and Single when it was sent twice.
            var policy = response.Headers.GetValues("Content-Security-Policy").Single();
            Assert.Contains("default-src 'none'", policy);
            // With no script-src, browsers fall back to default-src for scripts, and that is
            // 'none'. A script-src of its own would replace this fallback, so the test wants none
            // at all.
            Assert.DoesNotContain("script-src", policy);
            Assert.DoesNotContain("unsafe-inline", policy);
            var body = await response.Content.ReadAsStringAsync();
            Assert.DoesNotContain("<script", body, StringComparison.OrdinalIgnoreCase);
            // Without unsafe-inline the browser would refuse style attributes, so a page that
            // relied on one would look wrong without any server error.
            Assert.DoesNotContain(" style=", body, StringComparison.OrdinalIgnoreCase);
            // The stylesheet is the only entry that is not a page; the pages that are not found
            // must have the main element as well.
            if (path != "/site.css") Assert.Contains("<main id=\"main\">", body);
        }
    }

    /// <summary>A player with a best straight into the stores (a password hash each would only cost time).</summary>
    static async Task AddPlayerAsync(ServerUnderTest xServer, Boards.Board xBoard, string xName, int xScore)
    {
        // The key comes from AccountRules.Key, so it follows the server's rule for names.
        // RETURNING hands back the new id in the same statement, and Convert.ToInt64 accepts
        // whichever integer type the engine's driver gives for it.
        var database = xServer.Services.GetRequiredService<Database>();
        long id = Convert.ToInt64(await database.WriteAsync((c, t) => Database.ScalarAsync(c, t,
            "INSERT INTO accounts (name, name_key, password_hash, created_at) VALUES (@n, @k, 'x', 0) RETURNING id", default,
            ("@n", xName), ("@k", AccountRules.Key(xName))), default));
        // The score goes through the store and not through an insert into best_scores, so whatever
        // else the store keeps for a board is updated with it.
        await xServer.Services.GetRequiredService<LeaderboardStore>().SubmitAsync(new Account(id, xName), xBoard, "test", xScore, default);
    }

    /// <summary>
    /// Accepts only a 200 answer with HTML. Tests that expect another status have to call the
    /// client themselves.
    /// </summary>
    static async Task<string> Html(ServerUnderTest xServer, string xPath)
    {
        var response = await xServer.Client().GetAsync(xPath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Matches the exact markup of the first three cells. A row written differently, with another
    /// attribute or an element inside a cell, is left out without an error, so a change to the
    /// table must be made here too. Only the name is decoded.
    /// </summary>
    static List<(string rank, string name, string score)> Rows(string xHtml) =>
        Regex.Matches(xHtml, "<tr><td class=\"rank\">([^<]*)</td><td class=\"name\">([^<]*)</td><td class=\"num\">([^<]*)</td>")
            .Select(m => (m.Groups[1].Value, WebUtility.HtmlDecode(m.Groups[2].Value), m.Groups[3].Value)).ToList();
}
