namespace Engine.Rendering;

/// <summary>
/// Takes a picture's premultiplied RGBA rows, top to bottom, a strip of whole rows at a time: where a picture
/// goes on its way to the screen without a copy of the whole of it in memory.
/// </summary>
public interface IRowSink
{
    /// <param name="top">the strip's first row</param>
    /// <param name="strip">rows × width × 4 bytes from index 0; the array is the caller's again once this returns</param>
    void Write(int top, int rows, byte[] strip);
}
