/*
 * Maps the /v1 routes and turns each request into calls on the account, leaderboard and saved game
 * stores. Map wires the routes; the longer handlers are static methods that take what they need as
 * parameters, so no state is kept here between requests. A handler returns at the first check that
 * fails. Handlers under the signed-in group take the account from the claims that
 * BearerAuthentication set, so they depend on authorisation having passed. Saved game data also
 * goes through SaveSlots: a read holds a slot while it copies from the database, a write takes one
 * after its body has arrived.
 */
using System.Globalization;

namespace Kolvika.Server;

/// <summary>The HTTP interface, version 1: accounts and sign-in, leaderboards, saved games.</summary>
public static class Api
{
    /// <summary>
    /// The rate limiting policy that the download route asks for. A policy must be registered under
    /// this same name, or requests to that route fail.
    /// </summary>
    public const string SavesLimit = "saves";

    /// <summary>
    /// Both are nullable because the JSON may leave them out; a missing field arrives as null and
    /// is refused by the handler, not by the reader.
    /// </summary>
    public sealed record Credentials(string? Name, string? Password);
    // The score as sent: a number in quotes is no score, whatever a lenient reader would make of it.
    public sealed record Submission(string? TestId, System.Text.Json.JsonElement Score);

    public static void Map(WebApplication xApp, ServerOptions xOptions)
    {
        var v1 = xApp.MapGroup("/v1");
        // The empty prefix adds nothing to the path: this group exists to carry the authorisation
        // requirement. A route mapped on v1 directly is open to callers without a token, as
        // creating an account and signing in must be.
        var signedIn = v1.MapGroup("").RequireAuthorization();

        v1.MapPost("/accounts", (HttpContext c, AccountStore accounts, RateCounters counters) => Register(c, accounts, counters, xOptions)).WithMetadata(RequestLimits.SignIn);
        v1.MapPost("/sessions", (HttpContext c, AccountStore accounts, SignInGuard guard) => SignIn(c, accounts, guard, xOptions)).WithMetadata(RequestLimits.SignIn);
        // Ends the session of the token this request came with. TokenOf has a value here because
        // authorisation, which the group requires, stored it.
        signedIn.MapDelete("/sessions/current", async (HttpContext c, AccountStore accounts) =>
        {
            await accounts.SignOutAsync(BearerAuthentication.TokenOf(c), c.RequestAborted);
            return Results.NoContent();
        });
        signedIn.MapGet("/me", (HttpContext c) => Results.Ok(new { name = BearerAuthentication.AccountOf(c).Name }));

        signedIn.MapGet("/leaderboards", () => Results.Ok(Boards.All.Select(b => new { id = b.Id, testSeconds = b.TestSeconds, maxScore = b.MaxScore })));
        signedIn.MapPost("/leaderboards/{board}/scores", (HttpContext c, string board, LeaderboardStore boards) => Submit(c, board, boards, xOptions));
        // top is taken as text so that a bad number gets the answer written in Standing instead of
        // a binding failure. The metadata lets BearerAuthentication fetch the player's own entry
        // in the same store call that checks the token; Standing picks that result up.
        signedIn.MapGet("/leaderboards/{board}", (HttpContext c, string board, string? top, LeaderboardStore boards) => Standing(c, board, top, boards))
            .WithMetadata(LeaderboardStore.WithToken);

        signedIn.MapGet("/saves/{name}", async (HttpContext c, string name, SavedGameStore saves) =>
        {
            if (!SavedGameStore.IsName(name)) return BadSaveName();
            var info = await saves.InfoAsync(BearerAuthentication.AccountOf(c).Id, name, c.RequestAborted);
            return info == null ? Problems.NotFound($"there is no saved game named {name}") : Results.Ok(Json(info));
        });
        signedIn.MapGet("/saves/{name}/data", ReadSave).RequireRateLimiting(SavesLimit);
        // baseVersion is text here too, so that WriteSave can refuse a bad one with its own
        // sentence while the body is still unread.
        signedIn.MapPut("/saves/{name}/data", (HttpContext c, string name, string? baseVersion, string? description, SavedGameStore saves, SaveSlots slots) =>
            WriteSave(c, name, baseVersion, description, saves, slots, xOptions));
    }

    /// <summary>
    /// The order decides what a request costs: a malformed body, name or password is refused before
    /// the address is charged, while a name that turns out to be taken has already used one of the
    /// hour's accounts.
    /// </summary>
    static async Task<IResult> Register(HttpContext xContext, AccountStore xAccounts, RateCounters xCounters, ServerOptions xOptions)
    {
        var (credentials, error) = await Bodies.ReadJsonAsync<Credentials>(xContext, xOptions.MaxJsonBytes);
        if (error != null) return error;
        // From here on the name that CheckName gives back is used, both for the account and in the
        // answer, not the text as it was sent.
        var (name, nameError) = AccountRules.CheckName(credentials!.Name);
        if (nameError != null) return Problems.Bad(nameError);
        if (AccountRules.CheckPassword(credentials.Password) is { } passwordError) return Problems.Bad(passwordError);
        // Each account is a new budget of its own: one address makes few of them.
        if (await RequestLimits.ChargeAsync(xContext, xCounters, "new-account " + ServerHost.Address(xContext), xOptions.NewAccountsPerHour,
                TimeSpan.FromHours(1), "too many new accounts from this address: wait a while and try again") is { } refused)
            return refused;
        var outcome = await xAccounts.RegisterAsync(name!, credentials.Password!, xContext.RequestAborted);
        return outcome == AccountStore.RegisterOutcome.NameTaken
            ? Problems.Conflict($"the name {name} is taken")
            : Results.Created("/v1/me", new { name });
    }

    /// <summary>
    /// The guard is charged before the password is checked and the charge is taken back on success,
    /// so attempts made at the same time are counted too and a wrong password leaves its charge
    /// standing.
    /// </summary>
    static async Task<IResult> SignIn(HttpContext xContext, AccountStore xAccounts, SignInGuard xGuard, ServerOptions xOptions)
    {
        var (credentials, error) = await Bodies.ReadJsonAsync<Credentials>(xContext, xOptions.MaxJsonBytes);
        if (error != null) return error;
        if (string.IsNullOrEmpty(credentials!.Name) || string.IsNullOrEmpty(credentials.Password))
            return Problems.Bad("a name and a password are needed");
        // Lengths no account can match get the same answer as a wrong password, without a charge
        // or a password check. The name may be four times too long because it is measured before
        // normalising and trimming, which can shorten it: an e followed by a combining accent is
        // two characters and becomes one.
        if (credentials.Name.Length > 4 * AccountRules.MaxNameLength || credentials.Password.Length > AccountRules.MaxPasswordLength)
            return Problems.Unauthorized("wrong name or password");
        // The guard and the store must see the same spelling: " Ann " and "Ann" count as one name.
        var name = credentials.Name.Normalize().Trim();
        var (charge, wait) = await xGuard.TryAsync(name, xContext.RequestAborted);
        if (wait is { } time)
        {
            // Rounded up and never below 1, so that the client does not come back too early: 0.2
            // seconds gives 1, 12.3 gives 13.
            xContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(time.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Problems.TooMany("too many wrong passwords for this name: wait a little and try again");
        }
        var signedIn = await xAccounts.SignInAsync(name, credentials.Password, xContext.RequestAborted);
        // Null is the failed sign-in; anything else is taken apart into token and account by the
        // same pattern. The answer does not say whether the name or the password was wrong.
        if (signedIn is not var (token, account)) return Problems.Unauthorized("wrong name or password");
        // Not the request's cancellation: a client that hangs up now would otherwise leave a right
        // password counted as a failure.
        await xGuard.SucceededAsync(charge, CancellationToken.None);
        return Results.Ok(new { token, name = account.Name });
    }

    static async Task<IResult> Submit(HttpContext xContext, string xBoard, LeaderboardStore xBoards, ServerOptions xOptions)
    {
        if (Boards.Find(xBoard) is not { } board) return Problems.NotFound($"there is no leaderboard named {Shown(xBoard)}");
        var (submission, error) = await Bodies.ReadJsonAsync<Submission>(xContext, xOptions.MaxJsonBytes);
        if (error != null) return error;
        if (!LeaderboardStore.IsTestId(submission!.TestId))
            return Problems.Bad("testId names the test: 1 to 128 letters, digits or - _ . :");
        // A score left out of the JSON leaves the element at its default, whose kind is Undefined.
        // It is answered 400 like null, apart from the 422 for a value of the wrong kind.
        if (submission.Score.ValueKind is System.Text.Json.JsonValueKind.Undefined or System.Text.Json.JsonValueKind.Null)
            return Problems.Bad("score is the number of correct answers, 0 or more");
        // The kind is tested first because TryGetInt32 throws on anything but a number. "12" in
        // quotes, 12.5 and 3000000000 all end here.
        if (submission.Score.ValueKind != System.Text.Json.JsonValueKind.Number || !submission.Score.TryGetInt32(out int score))
            return Problems.Unprocessable("score is the number of correct answers: a whole number, written without quotes");
        if (score < 0) return Problems.Bad("score is the number of correct answers, 0 or more");
        if (score > board.MaxScore)
            return Problems.Unprocessable($"{score} correct answers in {board.TestSeconds} seconds is more than {Boards.MaxAnswersPerSecond} a second, which no person can reach");
        // The test id lets the store recognise a test it already has; sent again with another
        // score or board it is a conflict. Other outcomes answer 200, with counted true for
        // Counted alone.
        var outcome = await xBoards.SubmitAsync(BearerAuthentication.AccountOf(xContext), board, submission.TestId!, score, xContext.RequestAborted);
        return outcome == LeaderboardStore.SubmitOutcome.TestIdReused
            ? Problems.Conflict("this test was already submitted with another score or to another leaderboard")
            : Results.Ok(new { counted = outcome == LeaderboardStore.SubmitOutcome.Counted });
    }

    static async Task<IResult> Standing(HttpContext xContext, string xBoard, string? xTop, LeaderboardStore xBoards)
    {
        if (Boards.Find(xBoard) is not { } board) return Problems.NotFound($"there is no leaderboard named {Shown(xBoard)}");
        int top = 10;
        // Without the parameter the 10 stands. NumberStyles.None takes digits alone, so "+5", " 5"
        // and an empty value are refused, as are 0 and 101.
        if (xTop != null && (!int.TryParse(xTop, NumberStyles.None, CultureInfo.InvariantCulture, out top) || top is < 1 or > 100))
            return Problems.Bad("top is a whole number from 1 to 100");
        var standing = await xBoards.StandingAsync(board, top, BearerAuthentication.AccountOf(xContext).Id, xContext.RequestAborted,
            ReadWithToken.ResultOf<LeaderboardStore.OwnRead>(xContext));
        return Results.Ok(new
        {
            board = board.Id,
            players = standing.Players,
            top = standing.Top.Select(Json),
            own = standing.Own == null ? null : Json(standing.Own),
        });
    }

    // Copied out of the database under a slot into a temporary file, then sent from there at the client's pace.
    static async Task<IResult> ReadSave(HttpContext xContext, string name, SavedGameStore xSaves, SaveSlots xSlots)
    {
        if (!SavedGameStore.IsName(name)) return BadSaveName();
        // This method owns the copy until Results.Stream takes it over and disposes it after
        // sending; each way out before that must dispose it here.
        var copy = SpoolFile.Create();
        try
        {
            SavedGameStore.Info? info;
            // The slot is given back at the end of this block, also on the early return. info is
            // declared outside because it is needed after that.
            await using (var slot = await xSlots.TakeAsync(xContext.RequestAborted))
            {
                if (slot == null)
                {
                    copy.Dispose();
                    return SlotsBusy();
                }
                info = await xSaves.CopyAsync(BearerAuthentication.AccountOf(xContext).Id, name, copy, xContext.RequestAborted);
            }
            if (info == null)
            {
                copy.Dispose();
                return Problems.NotFound($"there is no saved game named {name}");
            }
            // Version 7 is sent as "7", quotes included, as an entity tag requires. A client sends
            // the bare number back as baseVersion when it writes.
            xContext.Response.Headers.ETag = $"\"{info.Version.ToString(CultureInfo.InvariantCulture)}\"";
            // Writing left the position behind the last byte, and sending starts from the
            // position: without this no data would follow.
            copy.Position = 0;
            return Results.Stream(copy, "application/octet-stream");
        }
        catch
        {
            copy.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Answers given before the body is read go through UploadBody.Refuse; once ReceiveAsync has
    /// run, results are returned directly. New refusals must keep to that line.
    /// </summary>
    static async Task<IResult> WriteSave(HttpContext xContext, string xName, string? xBaseVersion, string? xDescription, SavedGameStore xSaves,
        SaveSlots xSlots, ServerOptions xOptions)
    {
        if (!SavedGameStore.IsName(xName)) return UploadBody.Refuse(xContext, BadSaveName());
        // A missing baseVersion fails to parse as well, and digits alone are accepted, so it
        // cannot be negative.
        if (!long.TryParse(xBaseVersion, NumberStyles.None, CultureInfo.InvariantCulture, out long baseVersion))
            return UploadBody.Refuse(xContext, Problems.Bad("baseVersion is the version this data was based on: 0 for the first, else the version last read"));
        var description = xDescription ?? "";
        if (description.Length > 256 || description.Any(char.IsControl))
            return UploadBody.Refuse(xContext, Problems.Bad("a description has at most 256 characters and no control characters"));
        // The length the client declares is held to the limit before a byte of the body is read.
        if (xContext.Request.ContentLength > xOptions.MaxSaveBytes) return UploadBody.Refuse(xContext, UploadBody.TooLarge(xOptions.MaxSaveBytes));
        long accountId = BearerAuthentication.AccountOf(xContext).Id;
        // Held until the method returns, so the count check below and the write belong to the same
        // upload. Null means the account has another one under way.
        await using var uploading = await xSlots.StartUploadAsync(accountId, xContext.RequestAborted);
        if (uploading == null)
            return UploadBody.Refuse(xContext, Problems.Conflict("another upload of this account is still on its way: send this one when it has been answered"));
        // A new name beyond the account's number is refused before its body is read; one account's saved games are this many uploads at most.
        if (await xSaves.InfoAsync(accountId, xName, xContext.RequestAborted) == null
            && await xSaves.CountAsync(accountId, xContext.RequestAborted) >= xOptions.SavedGamesPerAccount)
            return UploadBody.Refuse(xContext, Problems.Conflict($"an account keeps at most {xOptions.SavedGamesPerAccount} saved games"));
        var (bytes, error) = await UploadBody.ReceiveAsync(xContext, xOptions);
        if (error != null) return error;
        // What is held is released in reverse order: the slot first, then the memory hold and the
        // bytes, and the account's upload last.
        await using var _ = bytes;
        using var __ = MemoryReturn.Hold(bytes!.Length);
        // A slot only now that the body is here: a client that sends slowly holds none.
        await using var slot = await xSlots.TakeAsync(xContext.RequestAborted);
        if (slot == null) return SlotsBusy();
        // The limit is passed again because merging with the stored version can make the result
        // larger than the body that was received. The answer is read in order: a problem with the
        // data, then no info after repeated changes, then a merge that is too large.
        var (info, resolution, problem) = await xSaves.WriteAsync(accountId, xName, baseVersion, description, bytes, xOptions.MaxSaveBytes, xContext.RequestAborted);
        if (problem != null) return Problems.Unprocessable(problem);
        if (info == null) return Problems.Busy("the saved game kept changing while this was written: try again");
        if (resolution == SavedGameStore.Resolution.TooLarge)
            return Problems.TooLarge($"merged with the stored version, the saved game would pass its limit: a saved game has at most {xOptions.MaxSaveBytes} bytes");
        // resolution is the enum member's name in lower case, so renaming a member changes what
        // clients receive.
        return Results.Ok(new
        {
            name = info.Name,
            version = info.Version,
            description = info.Description,
            playedTimeMs = info.PlayedTimeMs,
            size = info.Size,
            updatedAt = Time(info.UpdatedAt),
            resolution = resolution.ToString().ToLowerInvariant(),
        });
    }

    static IResult SlotsBusy() => Problems.Busy("too many saved games are being read or written: try again in a little while");

    /// <summary>
    /// The sentence repeats the rule that SavedGameStore.IsName checks; the two must change
    /// together.
    /// </summary>
    static IResult BadSaveName() => Problems.Bad("a saved game's name is 1 to 64 letters, digits or - _ .");

    /// <summary>
    /// These property names are the field names clients read. WriteSave builds the same fields
    /// itself to add resolution, so a new field belongs in both places.
    /// </summary>
    static object Json(SavedGameStore.Info xInfo) => new
    {
        name = xInfo.Name,
        version = xInfo.Version,
        description = xInfo.Description,
        playedTimeMs = xInfo.PlayedTimeMs,
        size = xInfo.Size,
        updatedAt = Time(xInfo.UpdatedAt),
    };

    static object Json(LeaderboardStore.Entry xEntry) => new { rank = xEntry.Rank, name = xEntry.Name, score = xEntry.Score, time = Time(xEntry.AchievedAt) };

    /// <summary>UTC, to the second, the same on every machine.</summary>
    public static string Time(long xUnixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(xUnixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    // An id from the client is echoed only when short and plain.
    static string Shown(string xId) => xId.Length <= 64 && xId.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') ? xId : "(that id)";
}
