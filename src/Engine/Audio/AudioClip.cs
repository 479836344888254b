using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Decoded sound: 16-bit PCM in the machine's byte order, interleaved when there are two channels. Once the
/// host has its own copy the clip may let its bytes go (<see cref="ReleasePcm"/>) when it knows how to decode
/// them again, so a music track is not held twice for the whole game.
/// </summary>
public sealed class AudioClip
{
    private byte[]? _pcm;
    private readonly Func<byte[]?>? _decodeAgain;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
        : this(name, sampleRate, channels, MemoryMarshal.AsBytes(samples.AsSpan()).ToArray(), null)
    {
    }

    /// <param name="pcm">16-bit samples as bytes; its length is even.</param>
    /// <param name="decodeAgain">Decodes the same bytes again from their source: as many as <paramref name="pcm"/>, or null on failure.</param>
    public AudioClip(string name, int sampleRate, int channels, byte[] pcm, Func<byte[]?>? decodeAgain)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if ((pcm.Length & 1) != 0) throw new ArgumentException("16-bit samples take an even number of bytes", nameof(pcm));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        SampleCount = pcm.Length / 2;
        _pcm = pcm;
        _decodeAgain = decodeAgain;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Samples over all channels; kept when the bytes are let go.</summary>
    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)(SampleRate * Channels);

    /// <summary>Whether the bytes are in memory now (false after <see cref="ReleasePcm"/> until asked for again).</summary>
    public bool HasPcm => _pcm != null;

    /// <summary>
    /// The samples as bytes, decoded again from the source when they were let go; null when that fails
    /// (the file went missing or changed shape; the source has logged why).
    /// </summary>
    public byte[]? Pcm()
    {
        if (_pcm != null) return _pcm;
        return _pcm = _decodeAgain?.Invoke();
    }

    /// <summary>The samples, copied (for tools and checks; playing goes through <see cref="Pcm"/>).</summary>
    public short[] Samples => Pcm() is { } pcm ? MemoryMarshal.Cast<byte, short>(pcm).ToArray() : [];

    /// <summary>Lets the bytes go when they can be decoded again; a clip made from samples in memory keeps them.</summary>
    public void ReleasePcm()
    {
        if (_decodeAgain != null) _pcm = null;
    }

    /// <summary>The host's prepared copy, made on first play.</summary>
    public object? DeviceHandle { get; set; }
}
