/*
 * Hands both Read overloads to a private MemoryStream, which alone keeps the place, and refuses
 * length, position, seeking and writing, so a reader that leans on any of those throws
 * NotSupportedException instead of passing unnoticed.
 */
namespace Torvik.Game.Tests.Records;

/// <summary>Reads through to a byte array but cannot seek or tell its length, like a pipe.</summary>
internal sealed class OneWayStream(byte[] data) : Stream
{
    private readonly MemoryStream _inner = new(data, writable: false);

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
    public override int Read(Span<byte> buffer) => _inner.Read(buffer);
    /// <summary>
    /// Does nothing rather than throw, since a stream that takes no writes has nothing to push on.
    /// </summary>
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // The inner stream is managed, so it is left alone when disposing is false.
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
