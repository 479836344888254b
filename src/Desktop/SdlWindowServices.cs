using System.Runtime.InteropServices;
using System.Text;
using Engine.Core;
using Sdk.Share;

namespace Desktop;

/// <summary>
/// What the window needs of SDL beyond what MonoGame gives: the system clipboard (for sharing), a minimum
/// window size, and hiding the window as the game ends. SDL is the library MonoGame already loaded; a platform without it logs once and the game
/// goes on without them.
/// </summary>
public sealed unsafe class SdlWindowServices : IClipboard
{
    internal static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];

    private readonly ILogSink _log;
    private readonly delegate* unmanaged<byte*, int> _setClipboard;
    private readonly delegate* unmanaged<byte*> _getClipboard;
    private readonly delegate* unmanaged<void*, void> _free;
    private readonly delegate* unmanaged<nint, int, int, void> _setMinimumSize;
    private readonly delegate* unmanaged<nint, int*, int*, void> _getMinimumSize;
    private readonly delegate* unmanaged<nint, void> _hide;

    public SdlWindowServices(ILogSink log)
    {
        _log = log;
        nint library = 0;
        foreach (var name in LibraryNames)
            if (NativeLibrary.TryLoad(name, typeof(SdlWindowServices).Assembly, null, out library)) break;
        if (library == 0)
        {
            log.Warning("SDL not found: no clipboard and no minimum window size");
            return;
        }
        _setClipboard = (delegate* unmanaged<byte*, int>)Export(library, "SDL_SetClipboardText");
        _getClipboard = (delegate* unmanaged<byte*>)Export(library, "SDL_GetClipboardText");
        _free = (delegate* unmanaged<void*, void>)Export(library, "SDL_free");
        _setMinimumSize = (delegate* unmanaged<nint, int, int, void>)Export(library, "SDL_SetWindowMinimumSize");
        _getMinimumSize = (delegate* unmanaged<nint, int*, int*, void>)Export(library, "SDL_GetWindowMinimumSize");
        _hide = (delegate* unmanaged<nint, void>)Export(library, "SDL_HideWindow");
    }

    public bool SetText(string text)
    {
        if (_setClipboard == null) return false;
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = bytes)
            return _setClipboard(p) == 0;
    }

    /// <summary>What the clipboard holds now; null when it cannot be read.</summary>
    public string? GetText()
    {
        if (_getClipboard == null || _free == null) return null;
        byte* p = _getClipboard();
        if (p == null) return null;
        try
        {
            return Marshal.PtrToStringUTF8((nint)p);
        }
        finally
        {
            _free(p);
        }
    }

    /// <summary>
    /// Stops the player from dragging the window (an SDL window handle) smaller than the given size; true when
    /// SDL reports the minimum back.
    /// </summary>
    public bool SetMinimumSize(nint window, int width, int height)
    {
        if (_setMinimumSize == null || _getMinimumSize == null || window == 0) return false;
        _setMinimumSize(window, width, height);
        int w = 0, h = 0;
        _getMinimumSize(window, &w, &h);
        return w == width && h == height;
    }

    /// <summary>Takes the window (an SDL window handle) off the screen; it stays usable for drawing off screen.</summary>
    public void Hide(nint window)
    {
        if (_hide != null && window != 0) _hide(window);
    }

    private nint Export(nint library, string name)
    {
        if (NativeLibrary.TryGetExport(library, name, out var address)) return address;
        _log.Warning("SDL has no " + name);
        return 0;
    }
}
