/*
 * Forwards writes to an inner stream and counts the bytes, so a test can break a save at a chosen
 * point. The inner stream stays the caller's to close, as disposing this one doesn't reach it.
 */
namespace Kolvika.Tests;

/// <summary>Passes writes through until a number of bytes, then fails as a full disk would.</summary>
internal sealed class FailingStream(Stream xInner, long xFailAfter) : Stream
{
    long written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => written; set => throw new NotSupportedException(); }
    public override void Flush() => xInner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (written + count > xFailAfter)
        {
            // With a limit of 1000 and 900 written, a write of 200 passes 100 on and then throws.
            // Reaching the limit exactly still succeeds.
            int part = (int)Math.Max(0, xFailAfter - written);
            xInner.Write(buffer, offset, part);
            written += part;
            throw new IOException("No space left on device");
        }
        xInner.Write(buffer, offset, count);
        written += count;
    }
}
