using Game.Content;

namespace Game.Screens;

/// <summary>
/// Why a locked case does not open: the tapped entry shakes and a line under the list names the case that
/// opens it. One piece on the case list, so however the list builds its entries it makes one call.
/// </summary>
public sealed class LockedCaseNotice : Component
{
    public const string NodeName = "locked_notice";
    public const float ShowSeconds = 2.4f;
    public const float ShakeSeconds = 0.4f;

    private Node? _panel;
    private Text? _label;
    private int _shown;

    /// <summary>What the line says now; null while it is not up.</summary>
    public string? Message => _panel is { ActiveSelf: true } ? _label?.Value : null;

    /// <summary>The line for locked case <paramref name="index"/> (from 0) of <paramref name="cases"/>.</summary>
    public static string MessageFor(int index, IReadOnlyList<EtokiData>? cases)
    {
        if (cases == null || index <= 0 || index > cases.Count) return "この事件はまだ開いていません";
        var before = cases[index - 1];
        var name = string.IsNullOrEmpty(before.StageName) ? "" : "「" + before.StageName + "」";
        return $"事件{index}{name}を解決すると開きます";
    }

    /// <summary>Shakes <paramref name="entry"/> and puts the line up for locked case <paramref name="index"/>.</summary>
    public void Show(Node? entry, int index)
    {
        if (entry != null)
        {
            // A new shake starts from rest, so quick taps cannot walk the entry away from its place.
            Tween.Kill(entry.Rect, complete: true);
            entry.Rect.DoShakePosition(ShakeSeconds, 14f, 14, 20f, fadeOut: true);
        }
        EnsurePanel();
        _label!.Value = MessageFor(index, RemoteDataManager.GetData());
        _panel!.SetActive(true);
        _panel.SetSiblingIndex(int.MaxValue);
        int shown = ++_shown;
        Rt.Scheduler.After(this, ShowSeconds, () =>
        {
            if (shown == _shown) _panel?.SetActive(false);
        });
    }

    protected override void OnDisabled()
    {
        // The line belongs to this visit of the list.
        _shown++;
        _panel?.SetActive(false);
    }

    private void EnsurePanel()
    {
        if (_panel != null) return;
        _panel = new Node(NodeName);
        Node.AddChild(_panel);
        _panel.Rect.AnchoredPosition = new Vector2(0, -470);
        _panel.Rect.SizeDelta = new Vector2(660, 96);
        var image = _panel.AddComponent<Image>();
        image.Sprite = Rt.Assets.LoadSprite("Image/layer/setting/popup") is { IsEmpty: false } popup ? popup : null;
        image.Type = ImageType.Sliced;
        image.Color = new Color(0.23f, 0.16f, 0.13f, 0.94f);
        image.RaycastTarget = false;
        var labelNode = new Node("Text");
        _panel.AddChild(labelNode);
        labelNode.Rect.Stretch();
        _label = labelNode.AddComponent<Text>();
        _label.FontSize = 30;
        _label.Color = new Color(0.96f, 0.93f, 0.84f);
        _label.Alignment = TextAlign.MiddleCenter;
        _label.RaycastTarget = false;
    }
}
