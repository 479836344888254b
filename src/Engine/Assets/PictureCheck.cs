using System.Buffers.Binary;
using System.IO.Hashing;

namespace Engine.Assets;

/// <summary>
/// Says in plain words why a PNG cannot be shown, from its bytes: the decoder's own messages are terse and
/// kept in a process-wide slot, so another thread's failure can show up as this file's reason. Also holds
/// the size limit, so that a huge picture is refused before its pixels are allocated.
/// </summary>
public static class PictureCheck
{
    /// <summary>Longest side a picture may have; the game's largest is the 750 × 1334 canvas.</summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The reason these bytes are no picture the game can show, found without decoding; null when none is found.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0) return "the file is empty";
        if (bytes.Length < Signature.Length || !bytes[..Signature.Length].SequenceEqual(Signature))
            return $"not a PNG file ({bytes.Length} bytes, starting {Describe(bytes[..Math.Min(8, bytes.Length)])})";
        int at = Signature.Length;
        bool header = false, data = false;
        while (true)
        {
            if (at + 8 > bytes.Length)
                return $"the file is cut short after {bytes.Length} bytes ({(data ? "the picture data does not end" : "no picture data")})";
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            var type = System.Text.Encoding.ASCII.GetString(bytes.Slice(at + 4, 4));
            if (!header)
            {
                if (type != "IHDR" || length < 8 || at + 16 > bytes.Length) return "the PNG header is missing or broken";
                int width = BinaryPrimitives.ReadInt32BigEndian(bytes[(at + 8)..]);
                int height = BinaryPrimitives.ReadInt32BigEndian(bytes[(at + 12)..]);
                if (width <= 0 || height <= 0) return $"the header gives a size of {width} x {height}";
                if (width > MaxSide || height > MaxSide)
                    return $"{width} x {height} pixels is above the size limit of {MaxSide} x {MaxSide}";
                header = true;
            }
            if (length > int.MaxValue || at + 12L + length > bytes.Length)
                return $"the file is cut short after {bytes.Length} bytes (its {type} chunk needs {length} bytes)";
            // Pixels are decoded only when a picture is first drawn, so damaged data has to be caught here;
            // a critical chunk (upper-case first letter) that fails its checksum would not decode.
            if (char.IsUpper(type[0]) && Crc32.HashToUInt32(bytes.Slice(at + 4, 4 + (int)length)) != BinaryPrimitives.ReadUInt32BigEndian(bytes[(at + 8 + (int)length)..]))
                return $"the picture data cannot be decoded (its {type} chunk fails its checksum)";
            if (type == "IDAT") data = true;
            if (type == "IEND") return data ? null : "the file holds no picture data";
            at += 12 + (int)length;
        }
    }

    /// <summary>The reason to log for a decode that failed: what the bytes show, else the decoder's message.</summary>
    public static string Reason(ReadOnlySpan<byte> bytes, Exception decoderError) =>
        Problem(bytes) ?? "the picture data cannot be decoded (" + Printable(decoderError.Message) + ")";

    private static string Describe(ReadOnlySpan<byte> head) => Convert.ToHexString(head);

    private static string Printable(string message)
    {
        var kept = new string(message.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return kept.Length == 0 ? "no message" : kept;
    }
}
