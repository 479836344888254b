using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Assets;

/// <summary>RIFF WAVE files holding integer PCM: 8-bit (unsigned) or 16-bit, mono or stereo.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads the format and the length; with <paramref name="decode"/> also the samples, as 16-bit bytes.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, bool decode, out WavFormat format, out byte[]? pcm, out string? error)
    {
        format = default;
        pcm = null;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return false;
        }

        int pos = 12;
        bool haveFormat = false;
        ushort encoding = 0, channels = 0, bits = 0;
        int sampleRate = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            long declared = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            pos += 8;
            // Writers that stream often leave the size unset or too large; take what the file holds.
            int size = (int)Math.Min(declared, file.Length - pos);
            var body = file.Slice(pos, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) { error = "format chunk too short"; return false; }
                encoding = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(body[4..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (encoding == FormatExtensible && size >= 26)
                    encoding = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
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

        int bytesPerSample = bits / 8;
        int frames = data.Length / (bytesPerSample * channels);
        format = new WavFormat(sampleRate, channels, frames * channels);
        error = null;
        if (!decode) return true;

        // Straight into the bytes the sound device takes, so there is no second copy to make on first play.
        pcm = new byte[frames * channels * 2];
        var samples = MemoryMarshal.Cast<byte, short>(pcm.AsSpan());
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

        return true;
    }
}

/// <param name="SampleCount">Samples over all channels.</param>
internal readonly record struct WavFormat(int SampleRate, int Channels, int SampleCount);
