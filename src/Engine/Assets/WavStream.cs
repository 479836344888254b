using System.Buffers;
using Engine.Audio;
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>
/// The samples of a WAV file read where they lie, converted to 16-bit on the way. The file stays open while it
/// plays; a file cut short under it ends the read with an <see cref="IOException"/> rather than garbage.
/// </summary>
internal sealed class WavStream : IPcmStream
{
    private readonly SafeFileHandle _file;
    private readonly WavLayout _layout;

    private WavStream(SafeFileHandle file, WavLayout layout)
    {
        _file = file;
        _layout = layout;
    }

    public long Length => _layout.SampleCount * 2;

    public WavLayout Layout => _layout;

    /// <summary>Opens a file and reads its header; throws as <see cref="File.OpenHandle"/> does.</summary>
    public static WavStream? Open(string full, out string? error)
    {
        var file = File.OpenHandle(full);
        try
        {
            if (WavDecoder.TryReadLayout(file, out var layout, out error)) return new WavStream(file, layout);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        file.Dispose();
        return null;
    }

    public int Read(long offset, Span<byte> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        // Whole samples only: a half sample would shift every later one by a byte.
        int count = (int)Math.Min(into.Length & ~1, Math.Max(0, Length - offset) & ~1L);
        if (count == 0) return 0;
        int bytesPerSample = _layout.Bits / 8;
        long at = _layout.DataOffset + offset / 2 * bytesPerSample;
        if (bytesPerSample == 2)
        {
            ReadExactly(at, into[..count]);
            WavDecoder.ToPcm16(into[..count], 16, into[..count]);
            return count;
        }
        var raw = ArrayPool<byte>.Shared.Rent(count / 2);
        try
        {
            ReadExactly(at, raw.AsSpan(0, count / 2));
            WavDecoder.ToPcm16(raw.AsSpan(0, count / 2), 8, into[..count]);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(raw);
        }
        return count;
    }

    private void ReadExactly(long at, Span<byte> into)
    {
        while (!into.IsEmpty)
        {
            int n = RandomAccess.Read(_file, into, at);
            if (n == 0) throw new EndOfStreamException("the file is shorter than its header says (cut or changed while playing)");
            into = into[n..];
            at += n;
        }
    }

    public void Dispose() => _file.Dispose();
}
