using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Sound as 16-bit PCM in the machine's byte order, interleaved when there are two channels. A clip from a file
/// decodes its samples when first asked (<see cref="Pcm"/>) and may let them go again once the host holds its own
/// copy (<see cref="ReleasePcm"/>), so a music track is not held twice, or at all on a silent machine. A clip from
/// a file can also be read a piece at a time (<see cref="OpenStream"/>), so a long one is never held whole.
/// </summary>
public sealed class AudioClip
{
    private byte[]? _pcm;
    private readonly Func<byte[]?>? _decode;
    private readonly Func<IPcmStream?>? _open;

    /// <summary>A clip of samples in memory, kept for its lifetime.</summary>
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
        : this(name, sampleRate, channels, samples.Length, null)
    {
        _pcm = MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();
    }

    /// <param name="sampleCount">Samples over all channels.</param>
    /// <param name="decode">Decodes the samples from their source: <paramref name="sampleCount"/> × 2 bytes, or null on failure.</param>
    /// <param name="open">Opens the samples at their source to be read a piece at a time, or null on failure.</param>
    public AudioClip(string name, int sampleRate, int channels, int sampleCount, Func<byte[]?>? decode, Func<IPcmStream?>? open = null)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = sampleCount;
        _decode = decode;
        _open = open;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Samples over all channels.</summary>
    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)(SampleRate * Channels);

    /// <summary>Whether the samples are in memory now.</summary>
    public bool HasPcm => _pcm != null;

    /// <summary>
    /// The samples as bytes, decoded from the source when they are not in memory; null when that fails
    /// (the file went missing or changed; the source has logged why).
    /// </summary>
    public byte[]? Pcm()
    {
        if (_pcm != null) return _pcm;
        var pcm = _decode?.Invoke();
        return pcm != null && pcm.Length == SampleCount * 2 ? _pcm = pcm : null;
    }

    /// <summary>Whether the samples can be read from their source a piece at a time.</summary>
    public bool HasStream => _open != null;

    /// <summary>
    /// The samples opened at their source, for the caller to read and dispose; null for a clip without one, or when
    /// the source is gone or no longer holds this clip (the source has logged why).
    /// </summary>
    public IPcmStream? OpenStream()
    {
        var stream = _open?.Invoke();
        if (stream == null || stream.Length == SampleCount * 2L) return stream;
        stream.Dispose();
        return null;
    }

    /// <summary>The samples, copied (for tools and checks; playing goes through <see cref="Pcm"/>).</summary>
    public short[] Samples => Pcm() is { } pcm ? MemoryMarshal.Cast<byte, short>(pcm).ToArray() : [];

    /// <summary>Lets the samples go when they can be decoded again; a clip of samples in memory keeps them.</summary>
    public void ReleasePcm()
    {
        if (_decode != null) _pcm = null;
    }

    /// <summary>The host's prepared copy, made on first play.</summary>
    public object? DeviceHandle { get; set; }
}
