namespace Sdk.Share;

/// <summary>The system clipboard, as the host provides it.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system refused.</summary>
    bool SetText(string text);
}
