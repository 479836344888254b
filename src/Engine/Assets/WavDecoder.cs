using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine.Audio;

namespace Engine.Assets;

/// <summary>RIFF WAVE files holding integer PCM: 8-bit (unsigned) or 16-bit, mono or stereo.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <param name="decodeAgain">Handed to the clip, so it can let its samples go once the host holds a copy.</param>
    public static bool TryDecode(ReadOnlySpan<byte> file, string name, Func<byte[]?>? decodeAgain, out AudioClip? clip, out string? error)
    {
        clip = null;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return false;
        }

        int pos = 12;
        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0;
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
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(body[4..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == FormatExtensible && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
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
        if (format != FormatPcm) { error = $"unsupported encoding {format} (only integer PCM)"; return false; }
        if (channels is not (1 or 2)) { error = $"unsupported channel count {channels}"; return false; }
        if (bits is not (8 or 16)) { error = $"unsupported sample size {bits} bits"; return false; }
        if (sampleRate <= 0) { error = "sample rate is zero"; return false; }

        int bytesPerSample = bits / 8;
        int frames = data.Length / (bytesPerSample * channels);
        // Straight into the bytes the sound device takes, so there is no second copy to make on first play.
        var pcm = new byte[frames * channels * 2];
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

        clip = new AudioClip(name, sampleRate, channels, pcm, decodeAgain);
        error = null;
        return true;
    }
}
