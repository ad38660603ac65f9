/*
 * Checks in a real browser what only a rendered page can show: text as displayed, focus,
 * navigation, image loading and sideways overflow. PagesInBrowser prepares the state once, with
 * two registered players, one score for each and one shared card, and the tests only read it, so
 * they can run in any order. Each test opens its pages through OpenAsync, which gives each page a
 * browser context of its own. Without a Chromium path the fixture stays empty and Browser is null,
 * so no test body can run then.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Playwright;

namespace Kolvika.Server.Tests;

/// <summary>
/// The server on a real socket with two players and a shared card, and one headless Chromium for all the
/// page tests: the pages as a reader's browser shows them.
/// </summary>
public sealed class PagesInBrowser : IAsyncLifetime
{
    /// <summary>
    /// Holds both a tag and an ampersand. A page that wrote it unescaped would create an i element
    /// and show "Budi &amp; co", so comparing the displayed text with this whole string catches it.
    /// </summary>
    public const string MarkupName = "<i>Budi</i> & co";

    /// <summary>
    /// Kept so that DisposeAsync can release them; both stay null when setup returns early.
    /// </summary>
    ServerUnderTest? server;
    Microsoft.AspNetCore.Builder.WebApplication? app;
    public IPlaywright? Playwright { get; private set; }
    public IBrowser? Browser { get; private set; }
    public string Base { get; private set; } = "";
    public string CardId { get; private set; } = "";

    /// <summary>
    /// xUnit awaits this before the tests of the class. The order matters: a score needs a
    /// signed-in account, and the card is shared from Sari's result "test-1", so that result must
    /// be stored first.
    /// </summary>
    public async Task InitializeAsync()
    {
        if (Chromium.Path == null) return;
        server = await ServerUnderTest.StartAsync(Engines.Sqlite);
        (app, var client) = await server.KestrelAsync();
        // The tests append paths that begin with a slash, and one compares a full image URL
        // exactly, so the trailing slash has to go.
        Base = client.BaseAddress!.ToString().TrimEnd('/');
        // Both players share one HttpClient. They stay apart because each Player holds its own
        // token and attaches it to single requests.
        var sari = new Player(client, "Sari", "kata sandi rahasia");
        var budi = new Player(client, MarkupName, "kata sandi rahasia");
        foreach (var player in new[] { sari, budi })
        {
            Assert.Equal(HttpStatusCode.Created, (await player.RegisterAsync()).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await player.SignInAsync()).StatusCode);
        }
        // Sari registers first but scores lower, so the expected board order (70, then 40) differs
        // from the order of registration. Both use the id "test-1", which the server has to accept
        // from two accounts.
        Assert.Equal(HttpStatusCode.OK, (await sari.SubmitAsync(Player.OneMinute, "test-1", 40)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await budi.SubmitAsync(Player.OneMinute, "test-1", 70)).StatusCode);
        var shared = await CardTests.ShareAsync(sari, "test-1");
        Assert.Equal(HttpStatusCode.Created, shared.StatusCode);
        CardId = (await Player.Json(shared)).GetProperty("id").GetString()!;
        (Playwright, Browser) = await Chromium.LaunchAsync();
    }

    /// <summary>
    /// Releases in reverse: the browser before the Playwright driver that runs it, and the web app
    /// before the server it came from. The null checks cover a setup that returned early.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (Browser != null) await Browser.DisposeAsync();
        Playwright?.Dispose();
        if (app != null) await app.DisposeAsync();
        if (server != null) await server.DisposeAsync();
    }
}

public sealed class PageBrowserTests(PagesInBrowser xPages) : IClassFixture<PagesInBrowser>
{
    const string Board = "/boards/" + Player.OneMinute;

    /// <summary>
    /// A new context has its own cookies and storage, so a language chosen in one test cannot reach
    /// another. The locale also decides the Accept-Language header that the browser sends. The
    /// status check makes a failed load show up here instead of as a missing element later.
    /// </summary>
    async Task<IPage> OpenAsync(string xPath, string xLocale = "en-US", int xWidth = 1280)
    {
        var context = await xPages.Browser!.NewContextAsync(new BrowserNewContextOptions
        {
            Locale = xLocale,
            ViewportSize = new ViewportSize { Width = xWidth, Height = 800 },
        });
        var page = await context.NewPageAsync();
        var response = await page.GotoAsync(xPages.Base + xPath);
        Assert.Equal(200, response!.Status);
        return page;
    }

    [BrowserFact]
    public async Task The_board_lists_players_registered_through_the_api_in_rank_order_with_names_as_text()
    {
        var page = await OpenAsync(Board);
        var rows = page.Locator("tbody tr");
        Assert.Equal(2, await rows.CountAsync());
        // Take(3) compares rank, name and score and leaves any further cells of the row unchecked.
        Assert.Equal(["1", PagesInBrowser.MarkupName, "70"], (await rows.Nth(0).Locator("td").AllInnerTextsAsync()).Take(3));
        Assert.Equal(["2", "Sari", "40"], (await rows.Nth(1).Locator("td").AllInnerTextsAsync()).Take(3));
        // The markup in the name made no element.
        Assert.Equal(0, await page.Locator("main i").CountAsync());

        // A player's own place, found by name as typed.
        await page.FillAsync("#player", "sari");
        // Enter submits the form the field belongs to. The lower-case "sari" has to find "Sari",
        // and the answer shows the registered spelling. The Expect calls retry until the
        // navigation has finished, which a single read would not do.
        await page.PressAsync("#player", "Enter");
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("player=sari"));
        await Assertions.Expect(page.Locator(".found")).ToHaveTextAsync("Sari is number 2 with 40 correct answers (" + Today() + ").");

        var home = await OpenAsync("/");
        // The selector takes the name cells of every table that follows #board-0 among its
        // siblings. Exactly two names, highest score first, must come back.
        Assert.Equal([PagesInBrowser.MarkupName, "Sari"], await home.Locator("#board-0 ~ table td.name").AllInnerTextsAsync());
    }

    [BrowserFact]
    public async Task The_card_page_previews_with_its_image_a_1200_by_630_png()
    {
        var page = await OpenAsync("/cards/" + xPages.CardId);
        // The console handler is attached after OpenAsync has loaded the page, so this list
        // collects what the reload further down reports.
        var blocked = new List<string>();
        // What the page's policy refused (a missing favicon is no concern of it).
        page.Console += (_, m) => { if (m.Text.Contains("Content Security Policy", StringComparison.Ordinal)) blocked.Add(m.Text); };
        string image = (await page.GetAttributeAsync("meta[property='og:image']", "content"))!;
        Assert.Equal(xPages.Base + "/cards/" + xPages.CardId + ".png", image);
        Assert.Equal("1200", await page.GetAttributeAsync("meta[property='og:image:width']", "content"));
        Assert.Equal("630", await page.GetAttributeAsync("meta[property='og:image:height']", "content"));
        Assert.Equal("summary_large_image", await page.GetAttributeAsync("meta[name='twitter:card']", "content"));
        Assert.Contains("Sari", await page.GetAttributeAsync("meta[property='og:title']", "content"));

        // This request uses the context's cookies but is not a load by the page, so the page's
        // policy does not apply to it. It checks the server's answer alone; the reload checks the
        // image inside the page.
        var fetched = await page.Context.APIRequest.GetAsync(image);
        Assert.Equal(200, fetched.Status);
        Assert.Equal("image/png", fetched.Headers["content-type"]);
        // The size is read from the image bytes, so the width and height announced in the meta
        // tags are held against the real file.
        Assert.Equal((1200, 630), Png.Size(await fetched.BodyAsync()));
        // The page's own image loaded under the page's policy.
        await page.ReloadAsync();
        // naturalWidth is the image's own pixel width, whatever size the page draws it at. It is 0
        // for a broken image, and the script also returns 0 for one still loading, so 1200 means
        // it was loaded and decoded.
        Assert.Equal(1200, await page.EvalOnSelectorAsync<int>("img.score-card", "i => i.complete ? i.naturalWidth : 0"));
        Assert.Empty(blocked);
    }

    [BrowserFact]
    public async Task At_a_phone_s_width_no_page_scrolls_sideways()
    {
        // Six loads: three paths in each of two locales. The player name is escaped because its
        // ampersand would otherwise end the query value.
        foreach (var locale in new[] { "id-ID", "en-US" })
            foreach (var path in new[] { "/", Board + "?player=" + Uri.EscapeDataString(PagesInBrowser.MarkupName), "/cards/" + xPages.CardId })
            {
                var page = await OpenAsync(path, locale, 360);
                // scrollWidth exceeds clientWidth only when content overflows. A page that fits
                // gives 360 and 360; an element reaching to 372 gives 372 against 360 and fails.
                var (scroll, width) = (await page.EvaluateAsync<int>("document.documentElement.scrollWidth"), await page.EvaluateAsync<int>("document.documentElement.clientWidth"));
                Assert.True(scroll <= width, $"{path} in {locale} is {scroll} wide in a window of {width}");
                // Closing the context closes its page too, so the six do not pile up in the shared
                // browser.
                await page.Context.CloseAsync();
            }
    }

    [BrowserFact]
    public async Task The_language_follows_the_browser_and_the_switch_changes_it_everywhere()
    {
        var page = await OpenAsync("/", "en-US");
        Assert.Equal("en", await page.GetAttributeAsync("html", "lang"));
        Assert.Equal("Leaderboards", await page.InnerTextAsync("h1"));

        // The first Tab reaches the skip link, drawn with a visible outline.
        await page.Keyboard.PressAsync("Tab");
        // className is compared whole, so the focused link must carry "skip" as its only class.
        Assert.Equal("skip", await page.EvaluateAsync<string>("document.activeElement.className"));
        Assert.NotEqual("none", await page.EvaluateAsync<string>("getComputedStyle(document.activeElement).outlineStyle"));

        // The switch is found by hreflang, not by its text, so the selector does not depend on the
        // language shown.
        await page.ClickAsync("a[hreflang='id']");
        await Assertions.Expect(page).ToHaveURLAsync(new Regex("lang=id"));
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Papan peringkat");
        await Assertions.Expect(page.Locator("html")).ToHaveAttributeAsync("lang", "id");
        // The choice goes with the reader from page to page, and back again.
        await page.ClickAsync("text=Seluruh papan 1 menit");
        // The board path is escaped because it goes into a pattern as literal text. The end anchor
        // requires lang=id to be the whole query.
        await Assertions.Expect(page).ToHaveURLAsync(new Regex(Regex.Escape(Board) + @"\?lang=id$"));
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Papan peringkat 1 menit");
        await page.ClickAsync("a[hreflang='en']");
        // With the same anchor, the switch has to replace the old lang value; a second one
        // appended to it would fail here.
        await Assertions.Expect(page).ToHaveURLAsync(new Regex(Regex.Escape(Board) + @"\?lang=en$"));
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Leaderboard 1 minute");

        // A new context carries nothing over from the choices above, so the browser's locale alone
        // decides the language.
        var indonesian = await OpenAsync("/cards/" + xPages.CardId, "id-ID");
        Assert.Equal("id", await indonesian.GetAttributeAsync("html", "lang"));
        Assert.StartsWith("Hasil Kraepelin", await indonesian.InnerTextAsync("h1"));
    }

    /// <summary>
    /// Uses the formatter from PageText, so the expected sentence follows a change of date format.
    /// The day is taken in UTC.
    /// </summary>
    static string Today() => PageText.English.DateText(DateTime.UtcNow);
}
