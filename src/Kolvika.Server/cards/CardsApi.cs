/*
 * Lets a signed-in account share a submitted test as a card, or delete a card it owns. Sharing
 * checks the figures' shape, then compares them with the stored submission, and only then draws
 * and stores the image. Each failed check returns its problem at once, so nothing is written
 * before all have passed.
 */
namespace Kolvika.Server;

/// <summary>Sharing a test as a score card: POST /v1/cards with its figures, DELETE /v1/cards/{id} by its owner.</summary>
public static class CardsApi
{
    public sealed record CardRequest(string? TestId, CardFacts? Figures);

    public static void Map(RouteGroupBuilder xSignedIn, ServerOptions xOptions)
    {
        xSignedIn.MapPost("/cards", (HttpContext c, CardStore cards, TimeProvider clock) => ShareAsync(c, cards, clock, xOptions));
        xSignedIn.MapDelete("/cards/{cardId}", async (HttpContext c, string cardId, CardStore cards) =>
            // Someone else's card is as absent as one that never was: its id tells nothing.
            CardStore.IsId(cardId) && await cards.DeleteAsync(BearerAuthentication.AccountOf(c).Id, cardId, c.RequestAborted)
                ? Results.NoContent()
                : Problems.NotFound("you have no card with this id"));
    }

    static async Task<IResult> ShareAsync(HttpContext xContext, CardStore xCards, TimeProvider xClock, ServerOptions xOptions)
    {
        var (request, error) = await Bodies.ReadJsonAsync<CardRequest>(xContext, xOptions.MaxJsonBytes);
        if (error != null) return error;
        if (!LeaderboardStore.IsTestId(request!.TestId))
            return Problems.Bad("testId names a test this account submitted: 1 to 128 letters, digits or - _ . :");
        if (request.Figures == null) return Problems.Bad("figures are the test's figures to draw on the card");
        // Shape comes before CheckAgainst, which reads Bars without a null check and divides by
        // SliceSeconds.
        if (CardRules.CheckShape(request.Figures, xClock.GetUtcNow()) is { } shape) return Problems.Bad(shape);
        var account = BearerAuthentication.AccountOf(xContext);
        var cancel = xContext.RequestAborted;
        // A missing submission and a board id that Boards.Find does not know end in the same
        // answer.
        if (await xCards.SubmissionAsync(account.Id, request.TestId!, cancel) is not var (boardId, score) || Boards.Find(boardId) is not { } board)
            return Problems.Unprocessable("this account submitted no test with this id: a card shows a test that is on a leaderboard");
        if (CardRules.CheckAgainst(request.Figures, board, score) is { } mismatch) return Problems.Unprocessable(mismatch);

        // The same test shared again (a retry, or a second click) answers the card it already has.
        var id = await xCards.IdOfTestAsync(account.Id, request.TestId!, cancel);
        var outcome = CardStore.Outcome.Existing;
        // Looking first saves drawing an image for a repeat. AddAsync looks again inside its
        // transaction, so a request that lost the race gets Existing and the winner's id.
        if (id == null)
        {
            // The board comes from the submission, replacing whatever the request put there.
            var facts = request.Figures with { Board = board.Id };
            var png = CardDrawing.Png(facts, board, account.Name);
            (outcome, id) = await xCards.AddAsync(account.Id, request.TestId!, facts, png, xOptions.CardsPerAccount, cancel);
            // LimitReached is the one outcome without an id, so it must return before the address
            // is built.
            if (outcome == CardStore.Outcome.LimitReached)
                return Problems.Conflict($"an account keeps at most {xOptions.CardsPerAccount} shared cards: delete one to share another");
        }
        var url = PublicAddress.Of(xContext, xOptions) + "/cards/" + id;
        var answer = new { id, url, image = url + ".png" };
        // 201 for a new card, 200 for one already there, which keeps its first figures even if
        // this request sent others.
        return outcome == CardStore.Outcome.Created ? Results.Created(url, answer) : Results.Ok(answer);
    }
}
