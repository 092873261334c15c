/*
 * Passes writes on to an inner stream until a byte budget is spent, then throws an IOException, so
 * the inner stream is left holding the cut-off start of the data.
 */
namespace Broadside.Tests;

/// <summary>Writes through to the inner stream until the given byte count, then fails like a killed writer.</summary>
public sealed class FailingStream(Stream inner, int failAfter) : Stream
{
    private int _written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count)
    {
        // With failAfter 10 and 8 bytes written, a write of 5 passes on 2 and throws. A write that
        // ends exactly at the limit succeeds, and the next non-empty one throws after passing on
        // nothing.
        int n = Math.Min(Math.Max(0, failAfter - _written), count);
        inner.Write(buffer, offset, n);
        _written += n;
        if (n < count) throw new IOException("the writer was killed in the middle of a write");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
