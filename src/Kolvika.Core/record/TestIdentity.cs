using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kolvika;

/// <summary>
/// A stored test's identity: its time text, type, length and every answer. The same test has the same
/// identity on every computer that holds it, whichever record it came in; two tests that differ in any
/// one of these are two tests.
/// </summary>
public static class TestIdentity
{
    /// <summary>The identity as text, the test's id on the leaderboards.</summary>
    public static string Of(string xTime, GameResult xResult, IReadOnlyList<AnsweredQuestion> xAnswers)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        Hash(xTime, xResult, xAnswers, hash);
        return "t-" + Convert.ToHexStringLower(hash[..20]);
    }

    /// <summary>The identity of a record's test as a number: equal numbers, the same test.</summary>
    public static UInt128 Key(PlayerData xRecord, int xIndex)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        Hash(xRecord.historyTime[xIndex], xRecord.historyResult[xIndex], xRecord.historyData[xIndex], hash);
        return BinaryPrimitives.ReadUInt128LittleEndian(hash);
    }

    // The hash of "time|type|length|" and, per answer, the bits of its time in eight hex digits and
    // 1 or 0. A damaged entry hashes too: a missing time as empty, a missing result as type and length 0,
    // a missing answer as "n", a missing answer list as "-".
    static void Hash(string? xTime, GameResult? xResult, IReadOnlyList<AnsweredQuestion?>? xAnswers, Span<byte> xHash)
    {
        var slots = new ResultSlots(xResult);
        string head = string.Concat(xTime ?? "", "|",
            slots.typeId.ToString(CultureInfo.InvariantCulture), "|",
            slots.timeId.ToString(CultureInfo.InvariantCulture), "|");
        int headBytes = Encoding.UTF8.GetByteCount(head);
        int length = headBytes + (xAnswers == null ? 1 : xAnswers.Count * 9);
        byte[] text = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Encoding.UTF8.GetBytes(head, text);
            int at = headBytes;
            if (xAnswers == null) text[at++] = (byte)'-';
            else
            {
                foreach (var answer in xAnswers)
                {
                    if (answer == null)
                    {
                        text[at++] = (byte)'n';
                        continue;
                    }
                    uint bits = (uint)BitConverter.SingleToInt32Bits(answer.time);
                    for (int shift = 28; shift >= 0; shift -= 4) text[at++] = (byte)"0123456789abcdef"[(int)(bits >> shift) & 0xf];
                    text[at++] = answer.isTrue ? (byte)'1' : (byte)'0';
                }
            }
            SHA256.HashData(text.AsSpan(0, at), xHash);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
    }
}
