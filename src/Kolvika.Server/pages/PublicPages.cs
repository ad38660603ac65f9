/*
 * Serves the public site: a home page with the top of each board, one board page by page with a
 * player search, a shared card with its image, and the stylesheet. Map binds the routes once at
 * startup. Each page handler picks a language, reads the store, builds escaped HTML in a
 * StringBuilder and hands it to Page, which adds the shared frame and headers; a failed lookup
 * goes to NotFound, which uses Page too. The image and stylesheet skip Page, so they call Secure
 * themselves. Nothing is kept between requests: a reader's language, player and page number travel
 * in the query, carried by Link.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace Kolvika.Server;

/// <summary>
/// The pages anyone may read without the program: the boards' best, a whole board, a shared card. Written
/// on the server as plain HTML with one stylesheet, readable without script; every name is escaped.
/// </summary>
public static class PublicPages
{
    /// <summary>
    /// Used both to count a board's pages and to turn a page number into an offset, so the two stay
    /// in step.
    /// </summary>
    public const int PageSize = 50;
    /// <summary>
    /// Rows on each home page card; BoardAsync asks for the same number when all it wants from the
    /// standing is the player count.
    /// </summary>
    public const int HomeTop = 10;

    /// <summary>No script at all, and nothing from elsewhere: the pages need neither.</summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; base-uri 'none'; frame-ancestors 'none'";

    // Link previews often ask with HEAD first; Kestrel sends a HEAD answer's headers without its body.
    static readonly string[] getOrHead = ["GET", "HEAD"];

    /// <summary>
    /// Handlers get their stores by injection; the card routes are lambdas because they, or
    /// CardAsync, need something passed along by hand.
    /// </summary>
    public static void Map(WebApplication xApp, ServerOptions xOptions)
    {
        xApp.MapMethods("/", getOrHead, HomeAsync);
        xApp.MapMethods("/boards/{board}", getOrHead, BoardAsync);
        xApp.MapMethods("/cards/{cardId}", getOrHead, (HttpContext c, string cardId, CardStore cards) => CardAsync(c, cardId, cards, xOptions));
        // An address ending in .png fits the route above as well; routing prefers the pattern with
        // the literal ending, so the image wins and the page never sees an id with .png on it.
        xApp.MapMethods("/cards/{cardId}.png", getOrHead, async (HttpContext c, string cardId, CardStore cards) =>
        {
            // An id of the wrong form is answered without asking the store. The request's own
            // token stops the read when the reader goes away.
            var png = CardStore.IsId(cardId) ? await cards.PngAsync(cardId, c.RequestAborted) : null;
            if (png == null) return NotFound(c);
            // Comes after the check for null, so the public cache time set below is not put on a
            // not-found answer.
            Secure(c);
            // A deleted card's image leaves the caches within the hour.
            c.Response.Headers.CacheControl = "public, max-age=3600";
            return Results.Bytes(png, "image/png");
        });
        xApp.MapGet("/site.css", (HttpContext c) =>
        {
            Secure(c);
            // One day: a reader may keep an older stylesheet that long after a change, so new
            // markup should still be readable with the old rules.
            c.Response.Headers.CacheControl = "public, max-age=86400";
            return Results.Text(SiteCss.Text, "text/css; charset=utf-8");
        });
    }

    /// <summary>The language a reader gets: ?lang=id|en, else the first of the two the browser accepts, else Indonesian.</summary>
    public static PageText Language(HttpContext xContext)
    {
        // A repeated parameter joins with a comma: ?lang=id&lang=en reads as "id,en", matches
        // neither, and the browser's header decides.
        var asked = xContext.Request.Query["lang"].ToString();
        if (asked is "id" or "en") return PageText.Of(asked);
        // A missing quality counts as 1 and a quality of 0 means refused. The sort is stable, so
        // equal tags keep the browser's order: "fr, en;q=0.5, id;q=0.8" tries fr, then id, and
        // gives Indonesian.
        if (StringWithQualityHeaderValue.TryParseList(xContext.Request.Headers.AcceptLanguage, out var list))
            foreach (var tag in list.Where(l => l.Quality is not 0).OrderByDescending(l => l.Quality ?? 1))
            {
                // Only the part before the first hyphen counts, so en-US is taken as en. "in" is
                // the older code for Indonesian, which some clients still send.
                var primary = tag.Value.Value?.Split('-')[0].ToLowerInvariant();
                if (primary is "id" or "in") return PageText.Indonesian;
                if (primary == "en") return PageText.English;
            }
        return PageText.Indonesian;
    }

    static async Task<IResult> HomeAsync(HttpContext xContext, LeaderboardStore xBoards)
    {
        var text = Language(xContext);
        var body = new StringBuilder();
        body.Append("<h1>").Append(E(text.HomeTitle)).Append("</h1><p class=\"intro\">").Append(E(text.HomeIntro)).Append("</p><div class=\"boards\">");
        foreach (var board in Boards.All)
        {
            // Boards are read one after another, so the page takes as long as all these reads
            // together.
            var standing = await xBoards.StandingAsync(board, HomeTop, 0, xContext.RequestAborted);
            var length = text.Length(board);
            // Ties the section to its heading for screen readers; ids on one page must differ, so
            // it is built from the board's TimeId.
            string headingId = "board-" + board.TimeId.ToString(CultureInfo.InvariantCulture);
            body.Append("<section class=\"card\" aria-labelledby=\"").Append(headingId).Append("\"><h2 id=\"").Append(headingId).Append("\">")
                .Append(E(length)).Append("</h2><p class=\"muted\">").Append(E(text.Format(text.Players, standing.Players))).Append("</p>");
            Table(body, text, standing.Top, length, xCompact: true);
            // No changes are passed, yet a chosen language still follows: Link adds it by itself.
            body.Append("<p><a href=\"").Append(E(Link("/boards/" + Uri.EscapeDataString(board.Id), xContext, []))).Append("\">")
                .Append(E(text.Format(text.WholeBoard, length))).Append("</a></p></section>");
        }
        body.Append("</div>");
        return Page(xContext, text, text.HomeTitle, "", body.ToString());
    }

    /// <summary>
    /// board comes from the route, page and player from the query. page is bound as text so that a
    /// malformed number shows page 1; bound as an int it would be refused with a 400 before this
    /// code ran.
    /// </summary>
    static async Task<IResult> BoardAsync(HttpContext xContext, string board, string? page, string? player, LeaderboardStore xBoards)
    {
        var text = Language(xContext);
        if (Boards.Find(board) is not { } found) return NotFound(xContext);
        int pageNumber = 1;
        // NumberStyles.None takes digits alone, with no sign or spaces. A failed parse leaves 0 in
        // pageNumber, hence the reset. The ceiling also means that 2000000 opens page 1, while 999
        // on a board of 3 pages opens page 3.
        if (page != null && (!int.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out pageNumber) || pageNumber < 1 || pageNumber > 1_000_000))
            pageNumber = 1;
        // A page past the end is the last one: counted first (a read by key), so no query skips past the board.
        int pages = Math.Max(1, ((await xBoards.StandingAsync(found, HomeTop, 0, xContext.RequestAborted)).Players + PageSize - 1) / PageSize);
        // Pages are rounded up: 101 players give (101 + 49) / 50 = 3, and an empty board still has
        // 1. Asking for page 7 then becomes 3, and the rows start at offset 100.
        pageNumber = Math.Min(pageNumber, pages);
        var (rows, players) = await xBoards.PageAsync(found, (pageNumber - 1) * PageSize, PageSize, xContext.RequestAborted);
        // Counted again from the number that came with the rows, since scores may arrive between
        // the two reads; the pager and the player count then describe the same read.
        pages = Math.Max(1, (players + PageSize - 1) / PageSize);
        var length = text.Length(found);
        string path = "/boards/" + Uri.EscapeDataString(found.Id);
        var body = new StringBuilder();
        body.Append("<p><a href=\"").Append(E(Link("/", xContext, []))).Append("\">").Append(E(text.BackHome)).Append("</a></p>");
        body.Append("<h1>").Append(E(text.Format(text.BoardTitle, length))).Append("</h1><p class=\"muted\">")
            .Append(E(text.Format(text.Players, players))).Append("</p>");

        // A player's own place, by name, without leafing through the pages.
        body.Append("<form class=\"find card\" method=\"get\" action=\"").Append(E(Rooted(xContext, path))).Append("\" role=\"search\">")
            .Append("<label for=\"player\">").Append(E(text.FindPlayer)).Append("</label><div class=\"row\">")
            .Append("<input id=\"player\" name=\"player\" type=\"search\" maxlength=\"128\" autocomplete=\"off\" value=\"").Append(E(player ?? "")).Append("\">");
        // Submitting a GET form replaces the query of its action with the form's fields, so a
        // chosen language has to be a field or it would be lost. The page number is left out, so a
        // search shows page 1.
        if (xContext.Request.Query["lang"].ToString() is "id" or "en")
            body.Append("<input type=\"hidden\" name=\"lang\" value=\"").Append(text.Code).Append("\">");
        body.Append("<button type=\"submit\">").Append(E(text.Find)).Append("</button></div>");
        if (!string.IsNullOrWhiteSpace(player))
        {
            var name = player.Trim();
            // A name longer than four times the allowed length is not looked up; it gets the same
            // answer as a player who has no score here.
            var own = name.Length <= 4 * AccountRules.MaxNameLength ? await xBoards.PlayerAsync(found, name, xContext.RequestAborted) : null;
            body.Append("<p class=\"found\" role=\"status\">").Append(own == null
                ? E(text.Format(text.PlayerAbsent, name))
                : E(text.Format(text.PlayerRank, own.Name, own.Rank, own.Score, text.DateText(Day(own.AchievedAt))))).Append("</p>");
        }
        body.Append("</form>");

        body.Append("<section class=\"card\" aria-label=\"").Append(E(text.Format(text.BoardTitle, length))).Append("\">");
        Table(body, text, rows, text.Format(text.PageOf, pageNumber, pages));
        if (pages > 1)
        {
            body.Append("<nav class=\"pager\" aria-label=\"").Append(E(text.Pages)).Append("\">");
            // The path is the board's own, so Link keeps a searched player while the page number
            // changes. The first page has no previous link and the last no next one.
            if (pageNumber > 1)
                body.Append("<a rel=\"prev\" href=\"").Append(E(Link(path, xContext, [("page", (pageNumber - 1).ToString(CultureInfo.InvariantCulture))]))).Append("\">")
                    .Append(E(text.Previous)).Append("</a>");
            body.Append("<span>").Append(E(text.Format(text.PageOf, pageNumber, pages))).Append("</span>");
            if (pageNumber < pages)
                body.Append("<a rel=\"next\" href=\"").Append(E(Link(path, xContext, [("page", (pageNumber + 1).ToString(CultureInfo.InvariantCulture))]))).Append("\">")
                    .Append(E(text.Next)).Append("</a>");
            body.Append("</nav>");
        }
        body.Append("</section>");
        return Page(xContext, text, text.Format(text.BoardTitle, length), "", body.ToString());
    }

    static async Task<IResult> CardAsync(HttpContext xContext, string xCardId, CardStore xCards, ServerOptions xOptions)
    {
        var text = Language(xContext);
        // A malformed id, an unknown card and a card whose board is not among Boards all end in
        // the same not-found page.
        var card = CardStore.IsId(xCardId) ? await xCards.FindAsync(xCardId, xContext.RequestAborted) : null;
        if (card == null || Boards.Find(card.Facts.Board) is not { } board) return NotFound(xContext);
        var facts = card.Facts;
        // The mode and its separator are left out when ModeName gives null.
        string test = text.TypeName(facts.Type) + " · " + text.Length(board) + (text.ModeName(facts.Mode) is { } mode ? " · " + mode : "");
        string title = text.Format(text.CardTitle, test, card.Name);
        // Four values are needed, in the order of text.ScoreNames: indexes 0 to 3 are read here
        // and again in the list of scores below.
        var p = facts.Percentiles!;
        string description = text.Format(text.CardDescription, card.Name, test, CardRules.Percentile(p[0]), CardRules.Percentile(p[1]), CardRules.Percentile(p[2]), CardRules.Percentile(p[3]));
        // Link previews are fetched from elsewhere and need whole addresses, so these start from
        // PublicAddress; links inside the page are paths from Rooted.
        string pageUrl = PublicAddress.Of(xContext, xOptions) + "/cards/" + card.Id;
        string imageUrl = pageUrl + ".png";

        var head = new StringBuilder();
        foreach (var (property, value) in new[]
        {
            ("og:type", "website"), ("og:site_name", CardDrawing.ProgramName), ("og:title", title), ("og:description", description),
            ("og:url", pageUrl), ("og:image", imageUrl), ("og:image:type", "image/png"),
            ("og:image:width", Kolvika.Cards.ScoreCard.Width.ToString(CultureInfo.InvariantCulture)),
            ("og:image:height", Kolvika.Cards.ScoreCard.Height.ToString(CultureInfo.InvariantCulture)),
            ("og:image:alt", text.Format(text.CardImageAlt, card.Name)),
        })
            head.Append("<meta property=\"").Append(property).Append("\" content=\"").Append(E(value)).Append("\">");
        // These go in a name attribute, where the Open Graph ones above use property; the two
        // lists are separate for that reason.
        foreach (var (name, value) in new[]
        {
            ("twitter:card", "summary_large_image"), ("twitter:title", title), ("twitter:description", description), ("twitter:image", imageUrl),
            ("description", description),
        })
            head.Append("<meta name=\"").Append(name).Append("\" content=\"").Append(E(value)).Append("\">");

        var body = new StringBuilder();
        body.Append("<h1>").Append(E(title)).Append("</h1><p class=\"muted\">").Append(E(text.DateTimeText(CardRules.TakenAt(facts.TakenAt)!.Value))).Append("</p>");
        // A path and not imageUrl: the policy allows images from the page's own origin, which may
        // differ from the public address. Width and height let the browser keep the space before
        // the image loads; the stylesheet scales it.
        body.Append("<img class=\"score-card\" src=\"").Append(E(Rooted(xContext, "/cards/" + card.Id + ".png"))).Append("\" width=\"1200\" height=\"630\" alt=\"")
            .Append(E(text.Format(text.CardImageAlt, card.Name))).Append("\">");
        body.Append("<ul class=\"scores\">");
        // The index picks the percentile, its name and the score-0 to score-3 colour together. The
        // chip's class-N is the number behind ClassOf, so reordering that enum would change the
        // colours.
        for (int i = 0; i < 4; i++)
            body.Append("<li class=\"card score-").Append(i.ToString(CultureInfo.InvariantCulture)).Append("\"><span class=\"score-name\">").Append(E(text.ScoreNames[i]))
                .Append("</span><span class=\"score-value\">").Append(CardRules.Percentile(p[i]))
                .Append("</span><span class=\"chip class-").Append(((int)PageText.ClassOf(p[i])).ToString(CultureInfo.InvariantCulture)).Append("\">")
                .Append(E(text.ClassName(p[i]))).Append("</span></li>");
        body.Append("</ul><p class=\"totals\">").Append(E(text.Correct)).Append(": <strong>").Append(facts.Correct.ToString(CultureInfo.InvariantCulture))
            .Append("</strong> · ").Append(E(text.Wrong)).Append(": <strong>").Append(facts.Wrong.ToString(CultureInfo.InvariantCulture)).Append("</strong></p>");
        body.Append("<p><a href=\"").Append(E(CardDrawing.ProgramAddress)).Append("\">").Append(E(text.GetProgram)).Append("</a> · <a href=\"")
            .Append(E(Link("/boards/" + Uri.EscapeDataString(board.Id), xContext, []))).Append("\">").Append(E(text.Format(text.WholeBoard, text.Length(board)))).Append("</a></p>");
        return Page(xContext, text, title, head.ToString(), body.ToString());
    }

    /// <summary>A board's rows; compact (the home page's narrow cards) heads the rank column with a # that reads as its word.</summary>
    static void Table(StringBuilder xBody, PageText xText, IReadOnlyList<LeaderboardStore.Entry> xRows, string xCaption, bool xCompact = false)
    {
        // An empty board gets a sentence in place of a table with headings and no rows.
        if (xRows.Count == 0)
        {
            xBody.Append("<p>").Append(E(xText.NoScores)).Append("</p>");
            return;
        }
        xBody.Append("<table><caption class=\"visually-hidden\">").Append(E(xCaption)).Append("</caption><thead><tr><th scope=\"col\" class=\"rank\">")
            .Append(xCompact ? "<span aria-hidden=\"true\">#</span><span class=\"visually-hidden\">" + E(xText.Rank) + "</span>" : E(xText.Rank))
            .Append("</th><th scope=\"col\">").Append(E(xText.Player)).Append("</th><th scope=\"col\" class=\"num\">")
            .Append(E(xText.Score)).Append("</th><th scope=\"col\" class=\"date\">").Append(E(xText.Date)).Append("</th></tr></thead><tbody>");
        foreach (var row in xRows)
            xBody.Append("<tr><td class=\"rank\">").Append(row.Rank.ToString(CultureInfo.InvariantCulture)).Append("</td><td class=\"name\">").Append(E(row.Name))
                .Append("</td><td class=\"num\">").Append(row.Score.ToString(CultureInfo.InvariantCulture)).Append("</td><td class=\"date\">")
                .Append(E(xText.DateText(Day(row.AchievedAt)))).Append("</td></tr>");
        xBody.Append("</tbody></table>");
    }

    /// <summary>
    /// Stored times are Unix milliseconds; the day is taken in UTC, so it does not depend on the
    /// server's time zone.
    /// </summary>
    static DateTime Day(long xUnixMs) => DateTimeOffset.FromUnixTimeMilliseconds(xUnixMs).UtcDateTime;

    /// <summary>
    /// A full page in the reader's language with status 404, so a dead link still offers a way back
    /// to the home page.
    /// </summary>
    static IResult NotFound(HttpContext xContext)
    {
        var text = Language(xContext);
        string body = "<h1>" + E(text.NotFoundTitle) + "</h1><p>" + E(text.NotFoundText) + "</p><p><a href=\"" + E(Link("/", xContext, [])) + "\">" + E(text.BackHome) + "</a></p>";
        return Page(xContext, text, text.NotFoundTitle, "", body, StatusCodes.Status404NotFound);
    }

    /// <summary>
    /// xHead and xBody go in as they are, so callers must have escaped every value in them; xTitle
    /// is plain text and is escaped here. Escaping it before the call would show the entities to
    /// the reader.
    /// </summary>
    static IResult Page(HttpContext xContext, PageText xText, string xTitle, string xHead, string xBody, int xStatus = StatusCodes.Status200OK)
    {
        Secure(xContext);
        // The same address can answer in either language, so a cache must keep the answers apart
        // by this header.
        xContext.Response.Headers.Vary = "Accept-Language";
        xContext.Response.Headers.ContentLanguage = xText.Code;
        var html = new StringBuilder(8192);
        html.Append("<!DOCTYPE html><html lang=\"").Append(xText.Code).Append("\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\"><title>").Append(E(xTitle)).Append(" · Kolvika</title>")
            .Append("<link rel=\"stylesheet\" href=\"").Append(E(Rooted(xContext, "/site.css"))).Append("\">").Append(xHead).Append("</head><body>")
            .Append("<a class=\"skip\" href=\"#main\">").Append(E(xText.SkipToContent)).Append("</a>")
            .Append("<header><a class=\"brand\" href=\"").Append(E(Link("/", xContext, []))).Append("\">Kolvika</a>")
            .Append("<nav aria-label=\"").Append(E(xText.SwitchLabel)).Append("\"><ul class=\"languages\">");
        foreach (var other in new[] { PageText.Indonesian, PageText.English })
        {
            // The current path with only the language changed: switching on page 3 of a board
            // stays on page 3 with the same player.
            html.Append("<li><a lang=\"").Append(other.Code).Append("\" hreflang=\"").Append(other.Code).Append("\" href=\"")
                .Append(E(Link(xContext.Request.Path.ToUriComponent(), xContext, [("lang", other.Code)]))).Append('"');
            // The stylesheet fills the current language's button by this attribute, and screen
            // readers announce it.
            if (other == xText) html.Append(" aria-current=\"true\"");
            html.Append('>').Append(E(other.LanguageName)).Append("</a></li>");
        }
        html.Append("</ul></nav></header><main id=\"main\">").Append(xBody).Append("</main><footer><p>")
            .Append(E(xText.PracticeNote)).Append("</p></footer></body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, xStatus);
    }

    /// <summary>
    /// Must run before the answer starts, since headers cannot change once the body is being sent.
    /// </summary>
    static void Secure(HttpContext xContext)
    {
        var headers = xContext.Response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "strict-origin-when-cross-origin";
    }

    /// <summary>
    /// A link to a page of this site that keeps the reader's choices (language, player) and changes the
    /// given ones: the path is this site's own, the values are escaped.
    /// </summary>
    static string Link(string xPath, HttpContext xContext, (string key, string value)[] xChanges)
    {
        var query = new List<(string key, string value)>();
        foreach (var key in new[] { "lang", "player", "page" })
        {
            // With no match the default tuple has a null key, which tells "not changed" from a
            // change to an empty value; the latter drops the key from the link.
            var change = xChanges.FirstOrDefault(c => c.key == key);
            string? value = change.key != null ? change.value : KeepOnLink(xContext, key, xPath);
            if (!string.IsNullOrEmpty(value)) query.Add((key, value));
        }
        // The prefix is added only now, because KeepOnLink compares xPath with the request's path,
        // which is without it.
        var path = Rooted(xContext, xPath);
        return query.Count == 0 ? path : path + "?" + string.Join("&", query.Select(q => q.key + "=" + Uri.EscapeDataString(q.value)));
    }

    /// <summary>
    /// A path of this site as the reader's browser must ask for it: under the path of PublicUrl, where a
    /// proxy serves the site under one (https://example.org/kolvika/boards/... reaches /boards/... here).
    /// </summary>
    static string Rooted(HttpContext xContext, string xPath)
    {
        var publicUrl = xContext.RequestServices.GetRequiredService<ServerOptions>().PublicUrl;
        // With a public path of /kolvika, /site.css becomes /kolvika/site.css. With none, the path
        // is "/", trims to nothing, and xPath stays as it is.
        return publicUrl == null ? xPath : new Uri(publicUrl).AbsolutePath.TrimEnd('/') + xPath;
    }

    // The language goes everywhere with the reader; a board's page and player only stay on that board.
    static string? KeepOnLink(HttpContext xContext, string xKey, string xPath)
    {
        var value = xContext.Request.Query[xKey].ToString();
        if (xKey == "lang") return value is "id" or "en" ? value : null;
        // Both sides are in escaped form, so xPath must be escaped by the caller; otherwise the
        // same page would look like another and lose its player.
        return xPath == xContext.Request.Path.ToUriComponent() ? value : null;
    }

    /// <summary>
    /// Quotes are encoded too, so the result fits both element text and the double-quoted
    /// attributes used here.
    /// </summary>
    static string E(string xText) => WebUtility.HtmlEncode(xText);
}
