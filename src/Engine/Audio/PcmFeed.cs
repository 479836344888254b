namespace Engine.Audio;

/// <summary>
/// Reads a clip's stream into a device's buffers one after another, wrapping to the start in the same buffer for a
/// loop, so the seam has neither a gap nor a click. Buffers are filled in whole frames.
/// </summary>
public sealed class PcmFeed : IDisposable
{
    private readonly IPcmStream _stream;
    private readonly int _frameBytes;
    private long _position;

    public PcmFeed(IPcmStream stream, int channels, bool loop)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        _stream = stream;
        _frameBytes = 2 * channels;
        Loop = loop;
    }

    public bool Loop { get; }

    /// <summary>Bytes into the clip that the next buffer starts at.</summary>
    public long Position => _position;

    /// <summary>
    /// Fills <paramref name="into"/> (its length rounded down to whole frames); fewer bytes only at the end of a clip
    /// that does not loop, 0 once it is over. Throws <see cref="IOException"/> when the stream fails or ends early.
    /// </summary>
    public int Fill(Span<byte> into)
    {
        into = into[..(into.Length / _frameBytes * _frameBytes)];
        long length = _stream.Length / _frameBytes * _frameBytes;
        int filled = 0;
        while (filled < into.Length)
        {
            if (_position >= length)
            {
                // An empty clip would loop forever without moving.
                if (!Loop || length == 0) break;
                _position = 0;
            }
            int want = (int)Math.Min(into.Length - filled, length - _position);
            int n = _stream.Read(_position, into.Slice(filled, want));
            if (n != want) throw new EndOfStreamException($"the samples end at byte {_position + n} of {length}");
            filled += n;
            _position += n;
        }
        return filled;
    }

    public void Dispose() => _stream.Dispose();
}
