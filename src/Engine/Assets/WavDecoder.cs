using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>RIFF WAVE files holding integer PCM: 8-bit (unsigned) or 16-bit, mono or stereo.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Reads the format and where the samples lie, a chunk header at a time, so a long file is never read whole.
    /// </summary>
    public static bool TryReadLayout(SafeFileHandle file, out WavLayout layout, out string? error)
    {
        layout = default;
        long length = RandomAccess.GetLength(file);
        Span<byte> head = stackalloc byte[12];
        if (length < 12 || RandomAccess.Read(file, head, 0) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return false;
        }

        long pos = 12;
        bool haveFormat = false;
        ushort encoding = 0, channels = 0, bits = 0;
        int sampleRate = 0;
        long dataOffset = 0, dataLength = 0;
        bool haveData = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[26];
        while (pos + 8 <= length)
        {
            if (RandomAccess.Read(file, chunk, pos) < 8) break;
            long declared = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            pos += 8;
            // Writers that stream often leave the size unset or too large; take what the file holds.
            long size = Math.Min(declared, length - pos);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) { error = "format chunk too short"; return false; }
                var body = format[..(int)Math.Min(size, format.Length)];
                if (RandomAccess.Read(file, body, pos) < body.Length) { error = "format chunk too short"; return false; }
                encoding = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(body[4..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (encoding == FormatExtensible && size >= 26)
                    encoding = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                dataOffset = pos;
                dataLength = size;
                haveData = true;
            }
            // Chunks are padded to an even length.
            pos += size + (size & 1);
        }

        if (!haveFormat) { error = "no format chunk"; return false; }
        if (!haveData) { error = "no data chunk"; return false; }
        if (encoding != FormatPcm) { error = $"unsupported encoding {encoding} (only integer PCM)"; return false; }
        if (channels is not (1 or 2)) { error = $"unsupported channel count {channels}"; return false; }
        if (bits is not (8 or 16)) { error = $"unsupported sample size {bits} bits"; return false; }
        if (sampleRate <= 0) { error = "sample rate is zero"; return false; }

        // Whole frames only, so a loop never wraps inside one and swaps the channels.
        long frames = dataLength / (bits / 8 * channels);
        if (frames * channels * 2 > Array.MaxLength) { error = "too long a clip"; return false; }
        layout = new WavLayout(sampleRate, channels, bits, dataOffset, frames * channels);
        error = null;
        return true;
    }

    /// <summary>File samples (<paramref name="bits"/> wide, little-endian) to the 16-bit bytes the sound device takes.</summary>
    public static void ToPcm16(ReadOnlySpan<byte> data, int bits, Span<byte> pcm)
    {
        var samples = MemoryMarshal.Cast<byte, short>(pcm);
        if (bits == 8)
        {
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        }
        else if (BitConverter.IsLittleEndian)
        {
            data[..pcm.Length].CopyTo(pcm);
        }
        else
        {
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }
    }
}

/// <param name="SampleCount">Samples over all channels.</param>
internal readonly record struct WavFormat(int SampleRate, int Channels, int SampleCount);

/// <param name="DataOffset">Where the first sample lies in the file.</param>
/// <param name="SampleCount">Samples over all channels, in whole frames.</param>
internal readonly record struct WavLayout(int SampleRate, int Channels, int Bits, long DataOffset, long SampleCount)
{
    public WavFormat Format => new(SampleRate, Channels, (int)SampleCount);
}
