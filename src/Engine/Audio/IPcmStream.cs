namespace Engine.Audio;

/// <summary>A clip's samples read from their source a piece at a time, so a long track is never held whole.</summary>
public interface IPcmStream : IDisposable
{
    /// <summary>Bytes of 16-bit samples the clip holds.</summary>
    long Length { get; }

    /// <summary>
    /// Fills <paramref name="into"/> from byte <paramref name="offset"/> of the samples, or as much of it as the clip
    /// still holds; returns the bytes written. Throws <see cref="IOException"/> when the source fails or holds less
    /// than <see cref="Length"/>.
    /// </summary>
    int Read(long offset, Span<byte> into);
}
