using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Kolvika;

/// <summary>
/// Buffered little-endian reading of a seekable stream that knows how many bytes remain,
/// so that every length read from the stream can be checked before anything is allocated.
/// </summary>
internal sealed class NrbfInput
{
    readonly Stream stream;
    readonly byte[] buffer;
    int pos, end;
    long unread;
    long consumedBefore;

    public NrbfInput(Stream xStream)
    {
        stream = xStream;
        unread = Math.Max(0, xStream.Length - xStream.Position);
        buffer = new byte[(int)Math.Clamp(unread, 64, 1 << 14)];
    }

    /// <summary>Bytes not yet read.</summary>
    public long Remaining => end - pos + unread;

    /// <summary>Offset of the next byte from where reading started.</summary>
    public long Offset => consumedBefore + pos;

    public static SaveFileFormatException Malformed(string xWhat) => new(xWhat);

    void Fill(int xNeed)
    {
        if (xNeed > Remaining) throw Malformed($"the file ends in the middle of a record (offset {Offset})");
        int have = end - pos;
        if (pos > 0)
        {
            Buffer.BlockCopy(buffer, pos, buffer, 0, have);
            consumedBefore += pos;
            pos = 0;
            end = have;
        }
        while (end < xNeed)
        {
            int want = (int)Math.Min(buffer.Length - end, unread);
            if (want == 0) break;
            int got = stream.Read(buffer, end, want);
            if (got <= 0) throw Malformed("the file became shorter while it was read");
            end += got;
            unread -= got;
        }
        if (end - pos < xNeed) throw Malformed($"the file ends in the middle of a record (offset {Offset})");
    }

    /// <summary>
    /// The bytes read ahead and not yet taken, at least <paramref name="xWant"/> of them (at most 64)
    /// where the file still holds that many; fewer only at its end. For loops over many small records.
    /// </summary>
    public ReadOnlySpan<byte> Ahead(int xWant)
    {
        if (end - pos < xWant && Remaining > end - pos) Fill((int)Math.Min(xWant, Remaining));
        return buffer.AsSpan(pos, end - pos);
    }

    /// <summary>Takes bytes that <see cref="Ahead"/> showed.</summary>
    public void Take(int xCount) => pos += xCount;

    public byte Byte()
    {
        if (pos == end) Fill(1);
        return buffer[pos++];
    }

    public int Int32()
    {
        if (end - pos < 4) Fill(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(pos));
        pos += 4;
        return v;
    }

    public float Single()
    {
        if (end - pos < 4) Fill(4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(buffer.AsSpan(pos));
        pos += 4;
        return v;
    }

    /// <summary>A fixed-size value of 1, 2, 4 or 8 bytes as raw bits.</summary>
    public long Bits(int xSize)
    {
        if (end - pos < xSize) Fill(xSize);
        var span = buffer.AsSpan(pos, xSize);
        pos += xSize;
        return xSize switch
        {
            1 => span[0],
            2 => BinaryPrimitives.ReadInt16LittleEndian(span),
            4 => BinaryPrimitives.ReadInt32LittleEndian(span),
            _ => BinaryPrimitives.ReadInt64LittleEndian(span),
        };
    }

    /// <summary>Copies the next bytes into a span, whatever its length.</summary>
    public void Bytes(Span<byte> xInto)
    {
        if (xInto.Length > Remaining) throw Malformed($"the file ends in the middle of an array (offset {Offset})");
        while (xInto.Length > 0)
        {
            if (pos == end) Fill(Math.Min(xInto.Length, buffer.Length));
            int n = Math.Min(end - pos, xInto.Length);
            buffer.AsSpan(pos, n).CopyTo(xInto);
            pos += n;
            xInto = xInto[n..];
        }
    }

    public void Skip(long xCount)
    {
        if (xCount > Remaining) throw Malformed($"the file ends in the middle of a record (offset {Offset})");
        while (xCount > 0)
        {
            if (pos == end) Fill(1);
            int n = (int)Math.Min(end - pos, xCount);
            pos += n;
            xCount -= n;
        }
    }

    /// <summary>A length-prefixed UTF-8 string: a 7-bit encoded byte count of at most five bytes, then the bytes.</summary>
    public string String()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = Byte();
            if (shift == 28 && b > 0x07) throw Malformed($"a string length is out of range (offset {Offset})");
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length > Remaining) throw Malformed($"a string of {length} bytes is longer than the rest of the file (offset {Offset})");
        if (length <= buffer.Length)
        {
            if (end - pos < length) Fill(length);
            string s = Encoding.UTF8.GetString(buffer, pos, length);
            pos += length;
            return s;
        }
        var bytes = new byte[length];
        Bytes(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Fills an array of fixed-size primitives straight from the bytes.</summary>
    public void Primitives<T>(T[] xInto) where T : unmanaged
    {
        Bytes(MemoryMarshal.AsBytes(xInto.AsSpan()));
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("big-endian machines are not supported");
    }
}
