using Game.Core;

namespace Game.UI;

/// <summary>
/// Registers the dialogs by name, opens them over a dimmer and closes them; owns the header bar, the trap
/// dialog and the two full-screen dimmers (<see cref="OverFade"/> also catches taps while a dialog is up).
/// </summary>
public sealed class UIManager : SingletonService<UIManager>
{
    public const float HeaderShownY = 609f;
    public const float HeaderHiddenY = 725f;
    public const float DimAlpha = 0.8f;

    public Node[] _dialogs = Array.Empty<Node>();
    public Node? _header;
    public Node? _trapDialog;
    public Image? _dialogFade;
    public Image? OverFade;
    public Text? KeyText;

    public float HeaderDispTime = 0.25f;
    public float DialogDispTime = 0.5f;
    public int NowPage = 1;
    public int MaxPage = 4;

    private readonly SortedDictionary<string, Node> _dialogsDictionary = new(StringComparer.Ordinal);

    // Opened and not hidden since (every hide goes through HideDialog); one deactivated meanwhile does not count.
    private readonly HashSet<string> _openDialogs = new(StringComparer.Ordinal);
    private bool _initialized;

    public bool IsInitialized => _initialized;

    protected override void OnCreated()
    {
        base.OnCreated();
        NowPage = 1;
        MaxPage = 4;
    }

    /// <summary>
    /// Puts the offline dialog in the registry ahead of the rest: it can open while the game still waits for
    /// its content, before <see cref="Initialize"/> has run.
    /// </summary>
    protected override void OnStarted() => RegisterEarly("OffLineDialog");

    public void Initialize()
    {
        IsHeader = false;
        foreach (var node in _dialogs)
        {
            // The offline dialog may be registered (and even open) already.
            if (_dialogsDictionary.ContainsKey(node.Name)) continue;
            var dialog = DialogOf(node);
            _dialogsDictionary[node.Name] = node;
            dialog?.Create();
            node.SetActive(false);
        }
        _initialized = true;
        IsTrapDialog = false;
        if (OverFade != null) OverFade.Enabled = false;
        _header?.GetComponent<DialogBase>()?.Create();
        _trapDialog?.GetComponent<DialogBase>()?.Create();
    }

    public void ShowDialog(string name) => Open(name, DimAlpha, 0.3f, DimAlpha, 0.5f);

    /// <summary>Opens without dimming; <see cref="OverFade"/> still catches taps until the dialog's close disables it.</summary>
    public void ShowNoAniDialog(string name) => Open(name, 0f, 0.01f, 0f, 0.01f);

    /// <summary>
    /// Slides a panel to <paramref name="y"/>. A slide still under way on the same panel is stopped first:
    /// a dialog opened while its own close is still sliding would otherwise be pulled back out of view.
    /// </summary>
    public static void Slide(Node node, float y, float seconds)
    {
        Tween.Kill(node.Rect);
        node.Rect.DoLocalMoveY(y, seconds);
    }

    public void HideDialog(string name)
    {
        if (_dialogsDictionary.TryGetValue(name, out var node)) Slide(node, DialogBase.HiddenY, DialogDispTime);
        _openDialogs.Remove(name);
        // A prompt that opened over another dialog (the review request over the question) leaves the dim to the one below.
        if (_dialogFade != null && !AnotherDialogShown())
        {
            var fade = _dialogFade;
            // A dialog opened while this fade runs kills it (Open), so the dim it needs is not switched off.
            fade.DoFade(0f, 0.5f).OnComplete(() => fade.Node.SetActive(false));
        }
    }

    /// <summary>
    /// The layer manager's call as a screen is left: the dialogs opened over it go with it (a question opened
    /// while a verdict was on its way must not stay over the verdict screen). The offline and network dialogs
    /// are about the game, not the screen, and stay.
    /// </summary>
    internal void HideScreenDialogs()
    {
        foreach (var name in _openDialogs.ToList())
        {
            if (name is "OffLineDialog" or "NetworkDialog") continue;
            HideDialog(name);
        }
        // Nothing left on screen to catch taps for: whatever the left screen had raised it for (a cover, a
        // title card, a question that never came) goes with it. The new screen raises its own.
        if (OverFade != null && !AnotherDialogShown())
        {
            Tween.Kill(OverFade);
            OverFade.Color = OverFade.Color.WithAlpha(0f);
            OverFade.Enabled = false;
        }
    }

    /// <summary>What a closing dialog does with the shared dimmer: fade it to nothing, then let taps through again.</summary>
    public void ReleaseOverFade(float seconds) => ReleaseOverFade(seconds, null);

    /// <summary>
    /// As <see cref="ReleaseOverFade(float)"/>, then <paramref name="then"/> once the fade is over. Taps stay
    /// caught while a dialog below the closing one is still on screen (or one opens during the fade).
    /// </summary>
    public void ReleaseOverFade(float seconds, Action? then)
    {
        var over = OverFade;
        if (over == null || AnotherDialogShown())
        {
            then?.Invoke();
            return;
        }
        over.DoFade(0f, seconds).OnComplete(() =>
        {
            if (!AnotherDialogShown()) over.Enabled = false;
            then?.Invoke();
        });
    }

    public DialogBase? GetDialog(string name) =>
        _dialogsDictionary.TryGetValue(name, out var node) ? DialogOf(node) : null;

    public bool IsRegistered(string name) => _dialogsDictionary.ContainsKey(name);

    /// <summary>Whether <paramref name="name"/> was opened and not hidden since.</summary>
    public bool IsOpen(string name) => _openDialogs.Contains(name);

    /// <summary>Slides the header in (609) or out (725) over <see cref="HeaderDispTime"/>.</summary>
    public bool IsHeader
    {
        set
        {
            if (_header != null) Slide(_header, value ? HeaderShownY : HeaderHiddenY, HeaderDispTime);
        }
    }

    public bool IsTrapDialog
    {
        set
        {
            if (_trapDialog == null) return;
            if (value)
            {
                if (OverFade != null)
                {
                    OverFade.Enabled = true;
                    OverFade.DoFade(DimAlpha, 0.3f);
                }
                _trapDialog.GetComponent<DialogBase>()?.Initialize();
                Slide(_trapDialog, DialogBase.ShownY, DialogDispTime);
            }
            else
            {
                Slide(_trapDialog, DialogBase.HiddenY, DialogDispTime);
            }
        }
    }

    public Action? CallbackBtnBack
    {
        set
        {
            var header = _header?.GetComponent<IBackButton>();
            if (header != null) header.BackCallback = value;
        }
    }

    public void SetHeaderItem() { }

    public void FlickDialog(DialogType type, int direction, int num) { }

    /// <summary>A right flick on a paged screen: one page back, unless on the first.</summary>
    public void PageBack(DialogType type)
    {
        if (NowPage == 1) return;
        FlickDialog(type, (int)ModelManager.FlickDirection.Right, NowPage - 1);
        NowPage--;
    }

    /// <summary>A left flick on a paged screen: one page on, unless on the last.</summary>
    public void PageOn(DialogType type)
    {
        if (NowPage == MaxPage) return;
        FlickDialog(type, (int)ModelManager.FlickDirection.Left, NowPage + 1);
        NowPage++;
    }

    private void Open(string name, float overAlpha, float overTime, float dimAlpha, float dimTime)
    {
        if (!_dialogsDictionary.TryGetValue(name, out var node))
        {
            Rt.Log.Error("dialog not registered: " + name);
            return;
        }
        _openDialogs.Add(name);
        // The fades of a dialog that closed a moment ago would end by switching these off under this one.
        if (OverFade != null) Tween.Kill(OverFade);
        if (_dialogFade != null) Tween.Kill(_dialogFade);
        if (OverFade != null) OverFade.Enabled = true;
        if (_dialogFade != null)
        {
            _dialogFade.Enabled = true;
            _dialogFade.Node.SetActive(true);
            _dialogFade.Color = _dialogFade.Color.WithAlpha(0f);
        }
        OverFade?.DoFade(overAlpha, overTime);
        var dialog = DialogOf(node);
        dialog?.Initialize();
        dialog?.Show();
        if (_dialogFade != null)
        {
            var fade = _dialogFade;
            Tween.Sequence(Rt)
                .Append(fade.DoFade(0f, 0f))
                .Append(fade.DoFade(dimAlpha, dimTime))
                .SetLink(fade.Node);
        }
    }

    private void RegisterEarly(string name)
    {
        foreach (var node in _dialogs)
        {
            if (node.Name != name || _dialogsDictionary.ContainsKey(name)) continue;
            _dialogsDictionary[name] = node;
            DialogOf(node)?.Create();
            node.SetActive(false);
        }
    }

    private bool AnotherDialogShown()
    {
        foreach (var open in _openDialogs)
            // One still sliding in counts: it is on its way to the screen and needs the dim when it gets there.
            if (_dialogsDictionary.TryGetValue(open, out var n) && n.ActiveInHierarchy)
                return true;
        return false;
    }

    private static DialogBase? DialogOf(Node node) => node.GetComponentByTypeName(node.Name) as DialogBase;
}
