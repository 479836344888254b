using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Sound as 16-bit PCM in the machine's byte order, interleaved when there are two channels. A clip from a file
/// decodes its samples when first asked (<see cref="Pcm"/>) and may let them go again once the host holds its own
/// copy (<see cref="ReleasePcm"/>), so a music track is not held twice, or at all on a silent machine.
/// </summary>
public sealed class AudioClip
{
    private byte[]? _pcm;
    private readonly Func<byte[]?>? _decode;

    /// <summary>A clip of samples in memory, kept for its lifetime.</summary>
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
        : this(name, sampleRate, channels, samples.Length, null)
    {
        _pcm = MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();
    }

    /// <param name="sampleCount">Samples over all channels.</param>
    /// <param name="decode">Decodes the samples from their source: <paramref name="sampleCount"/> × 2 bytes, or null on failure.</param>
    public AudioClip(string name, int sampleRate, int channels, int sampleCount, Func<byte[]?>? decode)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = sampleCount;
        _decode = decode;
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
