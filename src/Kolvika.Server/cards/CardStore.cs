using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;
using static Kolvika.Server.Database;

namespace Kolvika.Server;

/// <summary>Shared score cards: one per test of an account, each found by an id nobody can guess.</summary>
public sealed class CardStore(Database xDatabase, TimeProvider xClock)
{
    public enum Outcome { Created, Existing, LimitReached }

    public sealed record Card(string Id, string Name, CardFacts Facts, long CreatedAt);

    const int IdBytes = 16;
    public const int IdLength = 22;

    static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

    /// <summary>128 random bits in URL-safe base64.</summary>
    public static string NewId() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(IdBytes));

    /// <summary>Whether a text has the shape of a card id, before any database is asked.</summary>
    public static bool IsId(string? xText) =>
        xText is { Length: IdLength } && xText.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The board and score of a test this account submitted, or null when it submitted none with this id.</summary>
    public Task<(string board, int score)?> SubmissionAsync(long xAccountId, string xTestId, CancellationToken xCancel) =>
        xDatabase.ReadAsync<(string, int)?>(async c =>
        {
            await using var command = Command(c, null, "SELECT board, score FROM submissions WHERE account_id = @account AND test_id = @test",
                ("@account", xAccountId), ("@test", xTestId));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            return await reader.ReadAsync(xCancel) ? (reader.GetString(0), reader.GetInt32(1)) : null;
        }, xCancel);

    /// <summary>The id of the card already shared for this test, if any.</summary>
    public async Task<string?> IdOfTestAsync(long xAccountId, string xTestId, CancellationToken xCancel) =>
        (string?)await xDatabase.ReadAsync(c => ScalarAsync(c, null, "SELECT id FROM cards WHERE account_id = @account AND test_id = @test", xCancel,
            ("@account", xAccountId), ("@test", xTestId)), xCancel);

    /// <summary>
    /// Keeps a new card unless the test has one already (whose id is answered) or the account has its limit.
    /// The account's row is locked first on PostgreSQL, so two cards sent at once cannot both pass the count.
    /// </summary>
    public Task<(Outcome outcome, string? id)> AddAsync(long xAccountId, string xTestId, CardFacts xFacts, byte[] xPng, int xLimit, CancellationToken xCancel) =>
        xDatabase.WriteAsync<(Outcome, string?)>(async (c, t) =>
        {
            if (!xDatabase.Dialect.IsSqlite)
                await ExecuteAsync(c, t, "SELECT id FROM accounts WHERE id = @account FOR UPDATE", xCancel, ("@account", xAccountId));
            if (await ScalarAsync(c, t, "SELECT id FROM cards WHERE account_id = @account AND test_id = @test", xCancel,
                    ("@account", xAccountId), ("@test", xTestId)) is string existing)
                return (Outcome.Existing, existing);
            long count = Convert.ToInt64(await ScalarAsync(c, t, "SELECT COUNT(*) FROM cards WHERE account_id = @account", xCancel, ("@account", xAccountId)),
                System.Globalization.CultureInfo.InvariantCulture);
            if (count >= xLimit) return (Outcome.LimitReached, null);
            string id = NewId();
            await ExecuteAsync(c, t,
                "INSERT INTO cards (id, account_id, test_id, figures, png, created_at) VALUES (@id, @account, @test, @figures, @png, @now)", xCancel,
                ("@id", id), ("@account", xAccountId), ("@test", xTestId), ("@figures", JsonSerializer.Serialize(xFacts, json)), ("@png", xPng),
                ("@now", xClock.GetUtcNow().ToUnixTimeMilliseconds()));
            return (Outcome.Created, id);
        }, xCancel);

    /// <summary>A card's figures and its owner's name, or null when there is no such card.</summary>
    public Task<Card?> FindAsync(string xId, CancellationToken xCancel) =>
        xDatabase.ReadAsync(async c =>
        {
            await using var command = Command(c, null,
                "SELECT a.name, k.figures, k.created_at FROM cards k JOIN accounts a ON a.id = k.account_id WHERE k.id = @id", ("@id", xId));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            if (!await reader.ReadAsync(xCancel)) return null;
            var facts = JsonSerializer.Deserialize<CardFacts>(reader.GetString(1), json)!;
            return new Card(xId, reader.GetString(0), facts, reader.GetInt64(2));
        }, xCancel);

    public async Task<byte[]?> PngAsync(string xId, CancellationToken xCancel) =>
        (byte[]?)await xDatabase.ReadAsync(c => ScalarAsync(c, null, "SELECT png FROM cards WHERE id = @id", xCancel, ("@id", xId)), xCancel);

    /// <summary>Deletes the card if this account owns it; false when it does not (or there is none).</summary>
    public async Task<bool> DeleteAsync(long xAccountId, string xId, CancellationToken xCancel) =>
        await xDatabase.WriteAsync((c, t) => ExecuteAsync(c, t, "DELETE FROM cards WHERE id = @id AND account_id = @account", xCancel,
            ("@id", xId), ("@account", xAccountId)), xCancel) > 0;
}
