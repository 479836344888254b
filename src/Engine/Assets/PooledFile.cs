using System.Buffers;

namespace Engine.Assets;

/// <summary>
/// A file's bytes in an array borrowed from the shared pool, given back on dispose: a picture's file is
/// read at each decode, and at 100-150 KB it would otherwise be a large-object array that stays until the
/// collector's next full collection.
/// </summary>
internal sealed class PooledFile : IDisposable
{
    private byte[]? _array;

    private PooledFile(byte[] array, int length)
    {
        _array = array;
        Length = length;
    }

    public int Length { get; }

    public ReadOnlyMemory<byte> Memory => (_array ?? throw new ObjectDisposedException(nameof(PooledFile))).AsMemory(0, Length);

    public ReadOnlySpan<byte> Span => Memory.Span;

    /// <summary>The whole file; throws as <see cref="File.ReadAllBytes"/> does.</summary>
    public static PooledFile Read(string path)
    {
        using var handle = File.OpenHandle(path);
        long size = RandomAccess.GetLength(handle);
        if (size > Array.MaxLength) throw new IOException($"{size} bytes is too large a file");
        var array = ArrayPool<byte>.Shared.Rent((int)size);
        try
        {
            int read = 0;
            while (read < size)
            {
                int n = RandomAccess.Read(handle, array.AsSpan(read, (int)size - read), read);
                if (n == 0) break;
                read += n;
            }
            return new PooledFile(array, read);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(array);
            throw;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _array, null) is { } array) ArrayPool<byte>.Shared.Return(array);
    }
}
