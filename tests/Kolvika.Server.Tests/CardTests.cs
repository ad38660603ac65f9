/*
 * Runs the card endpoints of a started server over HTTP: a player joins, submits a score, shares
 * that test with a set of figures, and the status codes, addresses and picture that come back are
 * checked. The submission has to come before the share, because a test id the account has not
 * submitted is answered 422. Figures builds a good card and ShareAsync posts it, so a test changes
 * just the part it is about. Png reads the picture's size from the downloaded bytes.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Kolvika.Server.Tests;

/// <summary>Sharing a test as a score card: only a test of one's own, with figures true to it, kept within a limit, deleted by its owner.</summary>
public sealed class CardTests
{
    /// <summary>
    /// Has a path of its own, /games/, so that an address built from this setting differs from one
    /// built from the request's host or from the site's root. The trailing slash matters: the
    /// expected addresses below are this text with cards/ and the id put directly after it.
    /// </summary>
    const string PublicUrl = "https://kolvika.example.org/games/";

    /// <summary>The figures of a one-minute Kraepelin test with 40 correct and 3 wrong answers, as the program sends them.</summary>
    public static JsonObject Figures(string xLanguage = "en") => new()
    {
        ["language"] = xLanguage,
        ["type"] = "kraepelin",
        ["mode"] = "sheet",
        ["takenAt"] = "2026-12-26T09:30",
        ["percentiles"] = new JsonArray(84, 90, 55, 32),
        ["correct"] = 40,
        ["wrong"] = 3,
        ["sliceSeconds"] = 15,
        ["bars"] = new JsonArray(Bar(10, 1), Bar(12, 0), Bar(9, 1), Bar(9, 1)),
    };

    /// <summary>
    /// The bars of Figures have to agree with its totals: 10 + 12 + 9 + 9 = 40 correct and 1 + 0 +
    /// 1 + 1 = 3 wrong, in four slices of 15 seconds, which fill the minute. Bars that add up to
    /// more than the totals are answered 422.
    /// </summary>
    static JsonObject Bar(int xCorrect, int xWrong) => new() { ["correct"] = xCorrect, ["wrong"] = xWrong };

    /// <summary>
    /// Null figures mean the good card, for tests that are about the id or the account. Figures()
    /// is built anew on each call because a JsonNode can have one parent: an object already placed
    /// in one body throws when it is put into another.
    /// </summary>
    public static Task<HttpResponseMessage> ShareAsync(Player xPlayer, string xTestId, JsonObject? xFigures = null) =>
        xPlayer.SendAsync(HttpMethod.Post, "/v1/cards", JsonContent.Create(new JsonObject { ["testId"] = xTestId, ["figures"] = xFigures ?? Figures() }));

    /// <summary>
    /// Follows one card from sharing to deletion and to sharing anew, each step building on the
    /// state the last one left. Budi's attempts have to come before Dewi's delete: after it, a 404
    /// would say nothing about who owns the card.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task A_submitted_test_is_shared_at_the_public_address_and_only_its_owner_deletes_it(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:PublicUrl", PublicUrl));
        var dewi = await Player.JoinAsync(server, "Dewi");
        var budi = await Player.JoinAsync(server, "Budi");
        // The score of 40 is the same as the correct count in Figures; with another score the card
        // would not be true to the test.
        Assert.Equal(HttpStatusCode.OK, (await dewi.SubmitAsync(Player.OneMinute, "test-1", 40)).StatusCode);

        // The address comes from the setting, whatever Host the request names.
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/cards")
        {
            Content = JsonContent.Create(new JsonObject { ["testId"] = "test-1", ["figures"] = Figures() }),
        };
        // ShareAsync gives no hold on the request's headers, so this request is built by hand and
        // needs its bearer token set here.
        request.Headers.Authorization = new("Bearer", dewi.Token);
        request.Headers.Host = "attacker.example";
        var shared = await dewi.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Created, shared.StatusCode);
        var answer = await Player.Json(shared);
        string id = answer.GetProperty("id").GetString()!;
        // The id is put into a path as it stands, so it is held to characters that need no
        // escaping in a URL.
        Assert.Matches("^[A-Za-z0-9_-]{22}$", id);
        Assert.Equal("https://kolvika.example.org/games/cards/" + id, answer.GetProperty("url").GetString());
        Assert.Equal("https://kolvika.example.org/games/cards/" + id + ".png", answer.GetProperty("image").GetString());
        Assert.Equal(answer.GetProperty("url").GetString(), shared.Headers.Location?.ToString());

        // This client carries no token, as the 401 answers to it further down show: the page and
        // the picture are open to whoever has the address.
        var png = await server.Client().GetAsync($"/cards/{id}.png");
        Assert.Equal(HttpStatusCode.OK, png.StatusCode);
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        Assert.Equal((1200, 630), Png.Size(await png.Content.ReadAsByteArrayAsync()));
        Assert.Equal(HttpStatusCode.OK, (await server.Client().GetAsync($"/cards/{id}")).StatusCode);
        // Served by a proxy under /games/: every address the pages make for this site is under it too.
        foreach (var page in new[] { $"/cards/{id}", "/", $"/boards/{Player.OneMinute}?player=Dewi", "/boards/no-such-board" })
        {
            var html = await (await server.Client().GetAsync(page)).Content.ReadAsStringAsync();
            // Collects the values of href, src and action, passing over empty ones and those that
            // start with #, which stay within the page. The NotEmpty check keeps a page from
            // passing because the pattern found nothing on it.
            var addresses = System.Text.RegularExpressions.Regex.Matches(html, "(?:href|src|action)=\"([^\"#][^\"]*)\"").Select(m => m.Groups[1].Value).ToList();
            Assert.NotEmpty(addresses);
            // Absolute addresses are left aside here. A rooted one such as /site.css would miss
            // the proxy's prefix, so it has to read /games/site.css.
            Assert.All(addresses.Where(a => a.StartsWith('/')), a => Assert.StartsWith("/games/", a));
            Assert.Contains(addresses, a => a.StartsWith("/games/site.css", StringComparison.Ordinal));
        }
        var head = await server.Client().SendAsync(new HttpRequestMessage(HttpMethod.Head, $"/cards/{id}.png"));
        Assert.Equal((HttpStatusCode.OK, "image/png"), (head.StatusCode, head.Content.Headers.ContentType?.MediaType));

        // Shared again (a retry, a second click): the same card.
        var again = await ShareAsync(dewi, "test-1");
        // 200 in place of the first answer's 201 says that no second card was made.
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(id, (await Player.Json(again)).GetProperty("id").GetString());

        // Another account can neither delete it nor share Dewi's test as its own.
        Assert.Equal(HttpStatusCode.NotFound, (await budi.SendAsync(HttpMethod.Delete, $"/v1/cards/{id}")).StatusCode);
        // Budi has submitted no test-1 of his own, and Dewi's does not count for him: test ids are
        // looked up within the account.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await ShareAsync(budi, "test-1")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client().DeleteAsync($"/v1/cards/{id}")).StatusCode);
        // The body lacks the figures and the expected answer is still 401, not 400: the sign-in
        // decides before the content does.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Client().PostAsJsonAsync("/v1/cards", new { testId = "test-1" })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client().GetAsync($"/cards/{id}.png")).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await dewi.SendAsync(HttpMethod.Delete, $"/v1/cards/{id}")).StatusCode);
        // The page and the picture were both fetched before the delete, so a copy kept from those
        // reads must not answer now.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client().GetAsync($"/cards/{id}")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client().GetAsync($"/cards/{id}.png")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await dewi.SendAsync(HttpMethod.Delete, $"/v1/cards/{id}")).StatusCode);
        // Deleted, the test may be shared anew, under a new id.
        var anew = await ShareAsync(dewi, "test-1");
        Assert.Equal(HttpStatusCode.Created, anew.StatusCode);
        // A new id keeps the deleted card's address dead, even though the same test is shared
        // again.
        Assert.NotEqual(id, (await Player.Json(anew)).GetProperty("id").GetString());
    }

    /// <summary>
    /// Four shares race for two places. Counting the account's cards and adding one must act as a
    /// single step, or two requests could both read a count of 1 and both be let in, leaving 3
    /// cards.
    /// </summary>
    [Theory, MemberData(nameof(Engines.All), MemberType = typeof(Engines))]
    public async Task An_account_keeps_at_most_its_limit_of_cards_even_when_they_are_sent_at_once(string xEngine)
    {
        await using var server = await ServerUnderTest.StartAsync(xEngine, ("Kolvika:CardsPerAccount", "2"));
        var dewi = await Player.JoinAsync(server, "Dewi");
        // The scores go in one after another beforehand, so that the shares alone run at once.
        for (int i = 0; i < 4; i++) Assert.Equal(HttpStatusCode.OK, (await dewi.SubmitAsync(Player.OneMinute, $"test-{i}", 40)).StatusCode);

        // Which two get in is not fixed. WhenAll returns the answers in the order of its tasks, so
        // answers[i] belongs to test-i, and the choice of unshared tests below relies on that.
        var answers = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => ShareAsync(dewi, $"test-{i}")));
        Assert.Equal(2, answers.Count(a => a.StatusCode == HttpStatusCode.Created));
        var refused = answers.Where(a => a.StatusCode != HttpStatusCode.Created).ToList();
        Assert.Equal(2, refused.Count);
        Assert.All(refused, a => Assert.Equal(HttpStatusCode.Conflict, a.StatusCode));
        Assert.Contains("at most 2 shared cards", await Player.Detail(refused[0]));

        // One deleted makes room for one more; the limit is the account's, not the server's.
        var first = (await Player.Json(answers.First(a => a.StatusCode == HttpStatusCode.Created))).GetProperty("id").GetString();
        Assert.Equal(HttpStatusCode.NoContent, (await dewi.SendAsync(HttpMethod.Delete, $"/v1/cards/{first}")).StatusCode);
        // Picks by position, not by text: if test-1 and test-3 got in, this holds test-0 and
        // test-2.
        var unshared = Enumerable.Range(0, 4).Select(i => $"test-{i}").Where((_, i) => answers[i].StatusCode != HttpStatusCode.Created).ToList();
        // The delete left one card, so this share brings the account back to 2 and the next one is
        // refused.
        Assert.Equal(HttpStatusCode.Created, (await ShareAsync(dewi, unshared[0])).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await ShareAsync(dewi, unshared[1])).StatusCode);
        var budi = await Player.JoinAsync(server, "Budi");
        Assert.Equal(HttpStatusCode.OK, (await budi.SubmitAsync(Player.OneMinute, "test-0", 40)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await ShareAsync(budi, "test-0")).StatusCode);
    }

    // Each row changes one figure of a good card; a figure out of its range is 400, one untrue to the test 422.
    [Theory]
    [InlineData("percentiles", "[84,90,55,101]", HttpStatusCode.BadRequest)]
    [InlineData("percentiles", "[84,90,55,-1]", HttpStatusCode.BadRequest)]
    [InlineData("percentiles", "[84,90,55]", HttpStatusCode.BadRequest)]
    [InlineData("percentiles", "[84,90,55,32.25]", HttpStatusCode.BadRequest)]
    [InlineData("percentiles", "[84.5,90,15.3,99.9]", HttpStatusCode.Created)]
    [InlineData("percentiles", "null", HttpStatusCode.BadRequest)]
    [InlineData("language", "\"fr\"", HttpStatusCode.BadRequest)]
    [InlineData("type", "\"<b>pauli</b>\"", HttpStatusCode.BadRequest)]
    [InlineData("mode", "\"grid\"", HttpStatusCode.BadRequest)]
    [InlineData("takenAt", "\"2999-01-01T00:00\"", HttpStatusCode.BadRequest)]
    [InlineData("takenAt", "\"26/12/2026 09:30\"", HttpStatusCode.BadRequest)]
    [InlineData("sliceSeconds", "17", HttpStatusCode.BadRequest)]
    [InlineData("bars", "[]", HttpStatusCode.BadRequest)]
    [InlineData("bars", "[{\"correct\":-1,\"wrong\":0}]", HttpStatusCode.BadRequest)]
    [InlineData("wrong", "-3", HttpStatusCode.BadRequest)]
    [InlineData("correct", "99999999999", HttpStatusCode.BadRequest)]
    [InlineData("correct", "41", HttpStatusCode.UnprocessableEntity)]
    [InlineData("wrong", "601", HttpStatusCode.UnprocessableEntity)]
    [InlineData("bars", "[{\"correct\":40,\"wrong\":3},{\"correct\":1,\"wrong\":0}]", HttpStatusCode.UnprocessableEntity)]
    [InlineData("bars", "[{\"correct\":1,\"wrong\":0},{\"correct\":1,\"wrong\":0},{\"correct\":1,\"wrong\":0},{\"correct\":1,\"wrong\":0},{\"correct\":1,\"wrong\":0},{\"correct\":1,\"wrong\":0}]", HttpStatusCode.UnprocessableEntity)]
    [InlineData("mode", "null", HttpStatusCode.Created)]
    [InlineData("curve", "[11,12,10,9]", HttpStatusCode.Created)]
    [InlineData("curve", "[11,-1]", HttpStatusCode.BadRequest)]
    [InlineData("curve", "[]", HttpStatusCode.BadRequest)]
    [InlineData("curve", "[40,4]", HttpStatusCode.UnprocessableEntity)]
    [InlineData("language", "\"id\"", HttpStatusCode.Created)]
    public async Task Figures_out_of_range_or_untrue_to_the_test_are_refused(string xField, string xValue, HttpStatusCode xExpected)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var dewi = await Player.JoinAsync(server, "Dewi");
        Assert.Equal(HttpStatusCode.OK, (await dewi.SubmitAsync(Player.OneMinute, "test-1", 40)).StatusCode);
        var figures = Figures();
        // Parsing "null" gives a C# null, which is sent as a JSON null and not left out:
        // percentiles refuses it and mode accepts it. Figures has no curve, so the curve rows add
        // one.
        figures[xField] = JsonNode.Parse(xValue);
        var answer = await ShareAsync(dewi, "test-1", figures);
        // The 422 rows are well formed but do not add up. Bars of 40 and 1 make 41 correct against
        // the stated 40. The curve 11 + 12 + 10 + 9 = 42 fits within the 43 answers given, while
        // 40 + 4 = 44 does not.
        Assert.Equal(xExpected, answer.StatusCode);
        if (xExpected != HttpStatusCode.Created) Assert.NotEmpty(await Player.Detail(answer));
    }

    /// <summary>
    /// The same curve is accepted with the mode sheet in the rows above, so the 400 here turns on
    /// the mode.
    /// </summary>
    [Fact]
    public async Task Only_a_sheet_test_has_a_work_curve()
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var dewi = await Player.JoinAsync(server, "Dewi");
        Assert.Equal(HttpStatusCode.OK, (await dewi.SubmitAsync(Player.OneMinute, "test-1", 40)).StatusCode);
        var figures = Figures();
        figures["mode"] = "column";
        figures["curve"] = new JsonArray(11, 12, 10, 9);
        Assert.Equal(HttpStatusCode.BadRequest, (await ShareAsync(dewi, "test-1", figures)).StatusCode);
    }

    /// <summary>
    /// The form of the id is checked apart from its lookup: one with spaces or an empty one is 400,
    /// a well-formed one that the account never submitted is 422.
    /// </summary>
    [Theory]
    [InlineData("never-submitted", HttpStatusCode.UnprocessableEntity)]
    [InlineData("no spaces allowed", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task A_test_id_this_account_did_not_submit_is_refused(string xTestId, HttpStatusCode xExpected)
    {
        await using var server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        var dewi = await Player.JoinAsync(server, "Dewi");
        Assert.Equal(HttpStatusCode.OK, (await dewi.SubmitAsync(Player.OneMinute, "test-1", 40)).StatusCode);
        var answer = await ShareAsync(dewi, xTestId);
        Assert.Equal(xExpected, answer.StatusCode);
        // This id has the right length and alphabet but names no card, so it is answered 404 and
        // not as malformed.
        Assert.Equal(HttpStatusCode.NotFound, (await dewi.SendAsync(HttpMethod.Delete, "/v1/cards/AAAAAAAAAAAAAAAAAAAAAA")).StatusCode);
    }
}

/// <summary>The size a PNG's header states.</summary>
public static class Png
{
    /// <summary>
    /// In a PNG, 8 bytes of signature, 4 of chunk length and 4 of chunk type come before the width,
    /// which puts it at offset 16 and the height at 20, both big-endian. For 1200 by 630 the bytes
    /// are 00 00 04 B0 and 00 00 02 76.
    /// </summary>
    public static (int width, int height) Size(byte[] xPng)
    {
        // The length is tested first, so a short or empty answer fails as "not a PNG" and does not
        // throw from the slices.
        Assert.True(xPng.Length > 24 && xPng.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(xPng.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(xPng.AsSpan(20)));
    }
}
