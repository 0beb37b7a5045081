/*
 * Passes writes, flushes, and reads of length and position straight to the inner stream, and
 * throws on reading, seeking and resizing. Dispose is not overridden, so disposing the wrapper
 * does not reach the inner stream, which the test still owns and can read.
 */
namespace Engine.Tests.Replays;

/// <summary>Writes through to a stream the test reads afterwards; closing it leaves that stream open.</summary>
internal sealed class WriteOnlyKeepOpen(Stream inner) : Stream
{
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
}
