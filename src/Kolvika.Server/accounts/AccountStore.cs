using Microsoft.AspNetCore.Identity;
using static Kolvika.Server.Database;

namespace Kolvika.Server;

/// <summary>Accounts and their sign-in tokens.</summary>
public sealed class AccountStore
{
    readonly Database database;
    readonly TimeProvider clock;
    readonly TimeSpan tokenLifetime;
    readonly PasswordHasher<Account> hasher = new();
    // Checked against when a name is unknown, so that an unknown name costs as long as a wrong password.
    readonly string decoyHash;
    readonly string nextSeq;

    public AccountStore(Database xDatabase, TimeProvider xClock, ServerOptions xOptions)
    {
        database = xDatabase;
        // PostgreSQL numbers sign-ins from a sequence; SQLite has one writer at a time, so the next number is safe to read.
        nextSeq = xDatabase.Dialect.IsSqlite ? "(SELECT COALESCE(MAX(seq), 0) + 1 FROM tokens WHERE account_id = @id)" : "nextval('tokens_seq')";
        clock = xClock;
        tokenLifetime = TimeSpan.FromDays(xOptions.TokenDays);
        decoyHash = hasher.HashPassword(new Account(0, ""), Tokens.NewToken());
    }

    /// <summary>Sign-ins an account keeps at once (its computers); a new one beyond them ends the oldest.</summary>
    public const int MaxSignIns = 32;

    public enum RegisterOutcome { Created, NameTaken }

    public async Task<RegisterOutcome> RegisterAsync(string xName, string xPassword, CancellationToken xCancel)
    {
        var hash = hasher.HashPassword(new Account(0, xName), xPassword);
        var id = await database.WriteAsync(async (c, t) => await ScalarAsync(c, t,
            "INSERT INTO accounts (name, name_key, password_hash, created_at) VALUES (@name, @key, @hash, @now) " +
            "ON CONFLICT (name_key) DO NOTHING RETURNING id", xCancel,
            ("@name", xName), ("@key", AccountRules.Key(xName)), ("@hash", hash), ("@now", Now())), xCancel);
        return id == null ? RegisterOutcome.NameTaken : RegisterOutcome.Created;
    }

    /// <summary>A new token for the name and password, or null when they do not match an account.</summary>
    public async Task<(string token, Account account)?> SignInAsync(string xName, string xPassword, CancellationToken xCancel)
    {
        // Usually one account; more only where names that were apart before keys were folded now fold together.
        var found = await database.ReadAsync(async c =>
        {
            var key = AccountRules.Key(xName);
            await using var command = Command(c, null, "SELECT id, name, password_hash FROM accounts WHERE name_key = @key OR twin_of = @key ORDER BY id",
                ("@key", key));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            var rows = new List<(Account account, string hash)>();
            while (await reader.ReadAsync(xCancel)) rows.Add((new Account(reader.GetInt64(0), reader.GetString(1)), reader.GetString(2)));
            // The spelling the player typed first, should two of them share a password.
            return rows.OrderBy(r => r.account.Name == xName ? 0 : 1).ToList();
        }, xCancel);
        if (found.Count == 0)
        {
            hasher.VerifyHashedPassword(new Account(0, xName), decoyHash, xPassword);
            return null;
        }
        Account? account = null;
        var verdict = PasswordVerificationResult.Failed;
        foreach (var (candidate, hash) in found)
        {
            verdict = hasher.VerifyHashedPassword(candidate, hash, xPassword);
            if (verdict == PasswordVerificationResult.Failed) continue;
            account = candidate;
            break;
        }
        if (account == null) return null;

        var token = Tokens.NewToken();
        var tokenHash = Tokens.Hash(token);
        long now = Now();
        await database.WriteAsync(async (c, t) =>
        {
            if (verdict == PasswordVerificationResult.SuccessRehashNeeded)
                await ExecuteAsync(c, t, "UPDATE accounts SET password_hash = @hash WHERE id = @id", xCancel,
                    ("@hash", hasher.HashPassword(account, xPassword)), ("@id", account.Id));
            await ExecuteAsync(c, t, $"INSERT INTO tokens (token_hash, account_id, created_at, expires_at, seq) VALUES (@hash, @id, @now, @expires, {nextSeq})", xCancel,
                ("@hash", tokenHash), ("@id", account.Id), ("@now", now), ("@expires", now + (long)tokenLifetime.TotalMilliseconds));
            // The expired, and all but the newest few, go: the table stays as small as the players' computers.
            // Newest by the order the database handed out, never by a clock that may have stepped back; and
            // never the one made here, which is what the player is answered.
            return await ExecuteAsync(c, t,
                "DELETE FROM tokens WHERE account_id = @id AND token_hash <> @hash AND (expires_at <= @now OR seq NOT IN " +
                "(SELECT seq FROM tokens WHERE account_id = @id ORDER BY seq DESC LIMIT @keep))", xCancel,
                ("@id", account.Id), ("@hash", tokenHash), ("@now", now), ("@keep", MaxSignIns));
        }, xCancel);
        return (token, account);
    }

    /// <summary>The account a token belongs to, or null when it is unknown, revoked or expired.</summary>
    public async Task<Account?> AuthenticateAsync(string xToken, CancellationToken xCancel) =>
        (await AuthenticateAsync(xToken, null, xCancel)).account;

    /// <summary>
    /// The account a token belongs to, and what a plan of the endpoint read in the same round trip (null
    /// when the token is not valid).
    /// </summary>
    public Task<(Account? account, object? read)> AuthenticateAsync(string xToken, ReadWithToken.Plan? xAlso, CancellationToken xCancel) =>
        database.ReadAsync(async c =>
        {
            var sql = "SELECT a.id, a.name" + xAlso?.Columns + " FROM tokens t JOIN accounts a ON a.id = t.account_id" + xAlso?.Joins +
                " WHERE t.token_hash = @token_hash AND t.expires_at > @token_now";
            (string, object?)[] parameters = [("@token_hash", Tokens.Hash(xToken)), ("@token_now", Now()), .. xAlso?.Parameters ?? []];
            await using var command = Command(c, null, sql, parameters);
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            if (!await reader.ReadAsync(xCancel)) return ((Account?)null, (object?)null);
            var account = new Account(reader.GetInt64(0), reader.GetString(1));
            return (account, xAlso?.Read(reader, 2));
        }, xCancel);

    /// <summary>Revokes a token; signing out twice is no error.</summary>
    public Task SignOutAsync(string xToken, CancellationToken xCancel) =>
        database.WriteAsync((c, t) => ExecuteAsync(c, t, "DELETE FROM tokens WHERE token_hash = @hash", xCancel, ("@hash", Tokens.Hash(xToken))), xCancel);

    long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
