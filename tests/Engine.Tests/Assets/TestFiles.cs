/*
 * Builds PNG and WAV files byte by byte for the asset tests. Png filters the rows, compresses them
 * and wraps them in chunks whose checksums come from a CRC-32 of its own, so the files do not
 * depend on the decoders under test. Parameters let a caller produce unusual or deliberately
 * invalid files, since nothing is validated. Wav writes its fields in order and fills in the total
 * size at the end.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Small PNG and WAV files made in code, so the tests need no binary fixtures.</summary>
internal static class TestFiles
{
    public static byte[] Png(int width, int height, byte[] rgba) => Png(width, height, rgba, colorType: 6, _ => 0);

    /// <summary>
    /// A PNG of 8-bit samples (<paramref name="colorType"/> 0 grey, 2 RGB, 3 palette, 4 grey and alpha, 6 RGBA)
    /// whose row y is written with <paramref name="filterOfRow"/>(y) and whose data is cut into
    /// <paramref name="dataChunks"/> IDAT chunks; <paramref name="before"/> goes between the header and the data.
    /// </summary>
    public static byte[] Png(int width, int height, byte[] samples, byte colorType, Func<int, int> filterOfRow,
        int dataChunks = 1, byte interlace = 0, params (string Type, byte[] Body)[] before)
    {
        // Bytes per pixel, which equals the channel count at 8 bits a sample. The filters use it
        // as the distance to the pixel on the left.
        int bpp = colorType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = width * bpp;
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            int filter = filterOfRow(y);
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int x = samples[y * stride + i];
                // a is the same channel one pixel to the left, b the one above, and c the one
                // above a. Neighbours outside the picture count as 0. They are taken from the
                // unfiltered samples, as a decoder has already restored these when it needs them.
                int a = i >= bpp ? samples[y * stride + i - bpp] : 0;
                int b = y > 0 ? samples[(y - 1) * stride + i] : 0;
                int c = i >= bpp && y > 0 ? samples[(y - 1) * stride + i - bpp] : 0;
                // An unknown filter number predicts 0: it is written to the file, but the row's
                // samples stay as they are.
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256. A sample of 5 predicted as 10 is stored as 251,
                // and the decoder's 251 + 10 = 261 wraps back to 5.
                raw.WriteByte((byte)(x - predicted));
            }
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before the data is read, because that writes the end of the
        // zlib stream; leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG
        // defines.
        header[8] = 8;
        header[9] = colorType;
        header[12] = interlace;
        Chunk(png, "IHDR", header);
        foreach (var (type, body) in before) Chunk(png, type, body);
        var data = compressed.ToArray();
        // Rounded up, so the last chunk may be short: 10 bytes in 3 chunks become 4, 4 and 2. Very
        // short data can give fewer chunks than asked for.
        int size = (data.Length + dataChunks - 1) / dataChunks;
        for (int at = 0; at < data.Length; at += size) Chunk(png, "IDAT", data[at..Math.Min(data.Length, at + size)]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For a = 10,
    /// b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static byte[] Wav(int formatTag, int channels, int sampleRate, int bits, byte[] data, bool extensible = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Room for the RIFF size, filled in once the whole length is known.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        // An odd-sized chunk before the format: 3 bytes and one of padding that the size leaves
        // out. A reader has to skip it and round up to an even offset.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(extensible ? 40 : 16);
        w.Write((ushort)(extensible ? 0xFFFE : formatTag));
        w.Write((ushort)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // The size of the extension that follows: 2 bytes of valid bits, 4 of speaker mask and
            // a 16-byte sub-format that starts with the format tag.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 2 ? 3 : 4);
            w.Write((ushort)formatTag);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of its own tag and size field.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] body)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, body.Length);
        png.Write(number);
        var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, one bit at a time with the lowest bit first, starting from all
    /// ones and inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
