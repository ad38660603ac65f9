using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kolvika;

/// <summary>
/// A stored test's identity: its time text, type, length and every answer. The same test has the same
/// identity on every computer that holds it, whichever record it came in.
/// </summary>
public static class TestIdentity
{
    public static string Of(string xTime, GameResult xResult, IReadOnlyList<AnsweredQuestion> xAnswers)
    {
        var text = new StringBuilder();
        text.Append(xTime).Append('|')
            .Append(xResult.resultInt[4].ToString(CultureInfo.InvariantCulture)).Append('|')
            .Append(xResult.resultInt[3].ToString(CultureInfo.InvariantCulture)).Append('|');
        foreach (var answer in xAnswers)
            text.Append(BitConverter.SingleToInt32Bits(answer.time).ToString("x8", CultureInfo.InvariantCulture)).Append(answer.isTrue ? '1' : '0');
        return "t-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..40];
    }
}
