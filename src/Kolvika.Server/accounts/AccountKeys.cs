using System.Data.Common;
using static Kolvika.Server.Database;

namespace Kolvika.Server;

/// <summary>
/// Rewrites the accounts' name keys when the way a key is made changes. Names that fold to one key now but
/// did not before are already two accounts: the oldest (or the one that already had the key) keeps it, and
/// each other keeps a key of its own, "KEY\u0001ID", with twin_of = KEY, so that signing in with either
/// spelling finds both and the password tells which. A new account can take neither.
/// </summary>
public static class AccountKeys
{
    /// <summary>What no name's key can hold: control characters are refused in names.</summary>
    public const char TwinMark = '\u0001';

    public static async Task RekeyAsync(DbConnection xConnection, DbTransaction xTransaction, CancellationToken xCancel)
    {
        var rows = new List<(long id, string key, string newKey)>();
        await using (var command = Command(xConnection, xTransaction, "SELECT id, name, name_key FROM accounts ORDER BY id"))
        await using (var reader = await command.ExecuteReaderAsync(xCancel))
        {
            while (await reader.ReadAsync(xCancel))
                rows.Add((reader.GetInt64(0), reader.GetString(2), AccountRules.Key(reader.GetString(1))));
        }
        var changes = new List<(long id, string key, string? twinOf)>();
        foreach (var group in rows.GroupBy(r => r.newKey, StringComparer.Ordinal))
        {
            var keeper = group.FirstOrDefault(r => r.key == r.newKey);
            if (keeper == default)
            {
                keeper = group.First();
                changes.Add((keeper.id, keeper.newKey, null));
            }
            foreach (var twin in group.Where(r => r.id != keeper.id))
                changes.Add((twin.id, TwinKey(twin.newKey, twin.id), twin.newKey));
        }
        // Out of the way first, so that no key is briefly held twice.
        foreach (var (id, _, _) in changes)
            await ExecuteAsync(xConnection, xTransaction, "UPDATE accounts SET name_key = @key WHERE id = @id", xCancel,
                ("@key", "\u0002" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("@id", id));
        foreach (var (id, key, twinOf) in changes)
            await ExecuteAsync(xConnection, xTransaction, "UPDATE accounts SET name_key = @key, twin_of = @twin WHERE id = @id", xCancel,
                ("@key", key), ("@twin", twinOf), ("@id", id));
    }

    static string TwinKey(string xKey, long xId) => xKey + TwinMark + xId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
