namespace Desktop;

/// <summary>
/// The content server child's standard input, read as the game writes it: a game that wants its server gone
/// writes <see cref="ContentServerProcess.StopWord"/>, closes the pipe and waits for the child. A pipe that
/// ends without a word is a game that died. The child then ends there and then (<paramref name="gameGone"/>),
/// not through its usual stop: that would write its start-up profile into a data folder the game no longer
/// holds, where the next game may be starting, and a request that hangs could keep it running with nobody
/// left to stop it.
/// </summary>
internal sealed class GamePipe(Stream input, Action gameGone) : Stream
{
    private bool _heard;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        try
        {
            return Seen(input.Read(buffer), buffer.Length);
        }
        catch (IOException)
        {
            Seen(0, buffer.Length);
            throw;
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        try
        {
            return Seen(await input.ReadAsync(buffer, cancellationToken).ConfigureAwait(false), buffer.Length);
        }
        catch (IOException)
        {
            Seen(0, buffer.Length);
            throw;
        }
    }

    private int Seen(int read, int asked)
    {
        if (read > 0) _heard = true;
        else if (asked > 0 && !_heard) gameGone();
        return read;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) input.Dispose();
        base.Dispose(disposing);
    }
}
