using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// A smaller copy of a picture made from its premultiplied rows as they come, each small pixel the average of
/// a block of whole pixels, so that the whole-size picture is never held for it. Blocks are spread evenly
/// over the picture (some a pixel narrower when the sizes do not divide), so the copy drawn stretched over the
/// picture's rectangle lies within half a pixel of it, and every edge row and column counts. Strips may be
/// passed on to another sink as they go by (the clean copy's upload from the same decode).
/// </summary>
internal sealed class ReducedRows : IRowSink, IDisposable
{
    private readonly int _width, _height;
    // The first whole column of each small one, and one past the last.
    private readonly int[] _columnStart;
    private readonly uint[] _sums;
    private int _nextRow;
    private int _rowsInBlock;

    public ReducedRows(int width, int height, int factor)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a picture has a size", nameof(width));
        _width = width;
        _height = height;
        factor = Math.Max(1, factor);
        Result = new PreparedPixels(SmallSide(width, factor), SmallSide(height, factor));
        _columnStart = new int[Result.Width + 1];
        for (int k = 0; k <= Result.Width; k++) _columnStart[k] = (int)(((long)k * width + Result.Width - 1) / Result.Width);
        _sums = new uint[Result.Width * 4];
    }

    /// <summary>The small copy, premultiplied; complete once every row has gone by.</summary>
    public PreparedPixels Result { get; }

    /// <summary>Where each strip goes on to, unchanged, after it is taken in.</summary>
    public IRowSink? PassOn { get; set; }

    /// <summary>A side of the small copy: the whole side divided by the factor, rounded up, so no pixel is dropped.</summary>
    public static int SmallSide(int side, int factor) => (side + Math.Max(1, factor) - 1) / Math.Max(1, factor);

    private static int Block(int i, int side, int small) => (int)((long)i * small / side);

    public void Write(int top, int rows, byte[] strip)
    {
        Take(top, strip.AsSpan(0, rows * _width * 4));
        PassOn?.Write(top, rows, strip);
    }

    /// <summary>Whole rows from <paramref name="top"/>, which must follow the rows taken before.</summary>
    public void Take(int top, ReadOnlySpan<byte> rows)
    {
        int stride = _width * 4, count = rows.Length / stride;
        if (top != _nextRow || top + count > _height) throw new ArgumentOutOfRangeException(nameof(top), "rows out of order or outside the picture");
        for (int r = 0; r < count; r++)
        {
            var row = rows.Slice(r * stride, stride);
            for (int k = 0; k < Result.Width; k++)
            {
                uint red = 0, green = 0, blue = 0, alpha = 0;
                for (int p = _columnStart[k] * 4, end = _columnStart[k + 1] * 4; p < end; p += 4)
                {
                    red += row[p];
                    green += row[p + 1];
                    blue += row[p + 2];
                    alpha += row[p + 3];
                }
                _sums[k * 4] += red;
                _sums[k * 4 + 1] += green;
                _sums[k * 4 + 2] += blue;
                _sums[k * 4 + 3] += alpha;
            }
            int y = _nextRow++;
            _rowsInBlock++;
            int block = Block(y, _height, Result.Height);
            if (y + 1 == _height || Block(y + 1, _height, Result.Height) != block) Flush(block);
        }
    }

    private void Flush(int block)
    {
        var into = Result.Pixels.Slice(block * Result.Width * 4, Result.Width * 4);
        for (int k = 0; k < Result.Width; k++)
        {
            uint n = (uint)((_columnStart[k + 1] - _columnStart[k]) * _rowsInBlock);
            for (int c = 0; c < 4; c++) into[k * 4 + c] = (byte)((_sums[k * 4 + c] + n / 2) / n);
        }
        Array.Clear(_sums);
        _rowsInBlock = 0;
    }

    /// <summary>Transparent, over whatever was taken: what a broken file leaves.</summary>
    public void Clear() => Result.Pixels.Clear();

    public void Dispose() => Result.Dispose();
}
