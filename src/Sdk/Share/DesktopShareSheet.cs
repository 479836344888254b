using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Sdk.Overlay;

namespace Sdk.Share;

/// <summary>
/// The desktop share sheet: the text and the link go on the clipboard (the host's, found in the runtime's
/// services at each share) and into "share.txt", and a short toast says where they went, since a desktop
/// has no sheet of apps to pick from.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string CopiedText = "シェアする文とリンクをコピーしました";
    public const string SavedText = "シェアする文を share.txt に保存しました";
    public const float ToastSeconds = 2.2f;
    public const string ToastName = "SdkShareToast";

    private readonly GameRuntime _runtime;
    private readonly FileShareSheet _file;
    private Node? _toast;
    private int _shown;

    public DesktopShareSheet(GameRuntime runtime)
    {
        _runtime = runtime;
        _file = new FileShareSheet(runtime.DataDir, runtime.Log);
    }

    public bool Share(string text, string? link = null)
    {
        bool saved = _file.Share(text, link);
        string all = link == null ? text : text + "\n" + link;
        bool copied = false;
        var clipboard = _runtime.GetService<IClipboard>();
        if (clipboard != null)
        {
            copied = clipboard.SetText(all);
            if (!copied) _runtime.Log.Warning("share: the clipboard refused the text");
        }
        if (copied) _runtime.Log.Info("share: text and link copied to the clipboard");
        if (!copied && !saved) return false;
        ShowToast(copied ? CopiedText : SavedText);
        return true;
    }

    private void ShowToast(string message)
    {
        var canvas = SdkCanvas.Of(_runtime);
        if (_toast == null)
        {
            _toast = new Node(ToastName);
            canvas.Dialogs.AddChild(_toast);
            _toast.Rect.AnchoredPosition = new Vector2(0, -470);
            _toast.Rect.SizeDelta = new Vector2(640, 96);
            var image = _toast.AddComponent<Image>();
            image.Sprite = canvas.Skin.Button(SdkSkin.Ink, SdkSkin.Ink);
            image.Type = ImageType.Sliced;
            image.Color = new Color(1, 1, 1, 0.94f);
            // A toast only tells; taps go through to the game.
            image.RaycastTarget = false;
            SdkCanvas.AddLabel(_toast, "Label", "", 30, SdkSkin.Cream);
        }
        _toast.GetComponentInChildren<Text>()!.Value = message;
        _toast.SetActive(true);
        canvas.BringToFront();
        int shown = ++_shown;
        canvas.After(ToastSeconds, () =>
        {
            if (shown == _shown) _toast?.SetActive(false);
        });
    }

    /// <summary>Whether the toast is up, and what it says.</summary>
    public string? ToastMessage => _toast is { ActiveSelf: true } ? _toast.GetComponentInChildren<Text>()?.Value : null;
}
