using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Kolvika.Server;

/// <summary>
/// Bearer tokens: 32 random bytes in URL-safe base64. The server keeps only their SHA-256, so a copy of
/// the database signs nobody in; the token's own randomness makes a slow hash unnecessary.
/// </summary>
public static class Tokens
{
    const int TokenBytes = 32;
    public const int TextLength = 43;

    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));

    /// <summary>Whether a text has the shape of a token, before any database is asked.</summary>
    public static bool IsWellFormed(string? xText)
    {
        if (xText is not { Length: TextLength }) return false;
        foreach (char c in xText)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    public static byte[] Hash(string xToken) => SHA256.HashData(Encoding.ASCII.GetBytes(xToken));
}
