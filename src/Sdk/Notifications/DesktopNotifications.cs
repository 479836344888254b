using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Sdk.Overlay;

namespace Sdk.Notifications;

/// <summary>
/// Local notifications on a desktop, where nothing wakes a closed game: bookings are kept with their due time
/// in "notifications.json" of the data folder, and at the next start every booking that has fallen due while
/// the game was closed is shown once: as a banner in the window, in the game's own look, and as a desktop
/// notification where the session offers one. The calendar time comes from the runtime, so tests move it.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";
    public const string BannerName = "SdkNotificationBanner";

    /// <summary>How long a banner stays before it slides away (a tap takes it away sooner).</summary>
    public const float BannerSeconds = 6f;

    private const float SlideSeconds = 0.35f;
    private static readonly Vector2 BannerSize = new(690, 190);

    private static readonly NotificationsJson Json = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // Keep the Japanese messages readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    private readonly GameRuntime _runtime;
    private readonly ISystemNotifier? _system;
    private readonly string _path;
    private readonly List<BookedNotification> _booked;
    private readonly Queue<BookedNotification> _toShow = new();
    private readonly List<BookedNotification> _delivered = new();
    private bool _initialized;
    private Node? _banner;

    /// <param name="system">the desktop's notification popup; null: the banner only</param>
    public DesktopNotifications(GameRuntime runtime, ISystemNotifier? system)
    {
        _runtime = runtime;
        _system = system;
        _path = Path.Combine(runtime.DataDir, FileName);
        _booked = Read();
    }

    public IReadOnlyList<BookedNotification> Booked => _booked;

    /// <summary>What this run has shown, oldest due first.</summary>
    public IReadOnlyList<BookedNotification> Delivered => _delivered;

    /// <summary>The banner on screen now, or null.</summary>
    public Node? Banner => _banner;

    /// <summary>Shows what fell due while the game was closed, once: shown bookings leave the file at once.</summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        var now = _runtime.WallClock.GetUtcNow();
        var due = _booked.Where(n => n.DueAt <= now).OrderBy(n => n.DueAt).ToList();
        if (due.Count == 0) return;
        _booked.RemoveAll(due.Contains);
        Write();
        foreach (var n in due)
        {
            _delivered.Add(n);
            _runtime.Log.Info($"notifications: due while away: {n.Title} ({n.DueAt:u})");
            _system?.Post(n.Title, n.Message);
            _toShow.Enqueue(n);
        }
        // A moment after start, so the banner slides in over a drawn window rather than a blank one.
        SdkCanvas.Of(_runtime).After(0.5f, ShowNext);
    }

    public void Schedule(LocalNotification notification)
    {
        var now = _runtime.WallClock.GetUtcNow();
        double delay = double.IsFinite(notification.DelaySeconds) ? Math.Max(0, notification.DelaySeconds) : 0;
        _booked.RemoveAll(n => n.Id == notification.Id);
        _booked.Add(new BookedNotification(notification.Id, notification.Title, notification.Message, delay, now, now.AddSeconds(delay)));
        Write();
    }

    public void CancelAll()
    {
        _booked.Clear();
        Write();
    }

    private void ShowNext()
    {
        if (_banner != null || !_toShow.TryDequeue(out var n)) return;
        var canvas = SdkCanvas.Of(_runtime);
        var banner = _banner = new Node(BannerName);
        var rect = banner.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = BannerSize;
        rect.AnchoredPosition = new Vector2(0, BannerSize.Y + 20);
        canvas.Dialogs.AddChild(banner);
        var panel = banner.AddComponent<Image>();
        panel.Sprite = canvas.Skin.Panel;
        panel.Type = ImageType.Sliced;
        banner.AddComponent(new SdkButton(() => Dismiss(banner)));

        var mark = new Node("Mark");
        mark.Rect.AnchorMin = mark.Rect.AnchorMax = new Vector2(0, 0.5f);
        mark.Rect.AnchoredPosition = new Vector2(70, 0);
        mark.Rect.SizeDelta = new Vector2(84, 84);
        banner.AddChild(mark);
        var dot = mark.AddComponent<Image>();
        dot.Sprite = canvas.Skin.Button(SdkSkin.Accent, SdkSkin.Ink);
        dot.Type = ImageType.Sliced;
        dot.RaycastTarget = false;
        SdkCanvas.AddLabel(mark, "Label", "!", 48, SdkSkin.Cream);

        var title = SdkCanvas.AddLabel(banner, "Title", n.Title, 34, SdkSkin.TitleRed, TextAlign.MiddleLeft);
        Place(title.Node, new Vector2(58, 48), new Vector2(520, 50));
        var message = SdkCanvas.AddLabel(banner, "Message", n.Message, SdkSkin.MinLabelSize, SdkSkin.Ink, TextAlign.UpperLeft);
        message.LineSpacing = 1.15f;
        Place(message.Node, new Vector2(58, -30), new Vector2(520, 96));
        canvas.BringToFront();

        rect.DoAnchorPos(new Vector2(0, -20), SlideSeconds).SetEase(Ease.OutCubic).SetLink(banner);
        canvas.After(SlideSeconds + BannerSeconds, () => Dismiss(banner));
    }

    private static void Place(Node node, Vector2 centre, Vector2 size)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        node.Rect.AnchoredPosition = centre;
        node.Rect.SizeDelta = size;
    }

    private void Dismiss(Node banner)
    {
        if (_banner != banner) return;
        _banner = null;
        banner.Rect.DoAnchorPos(new Vector2(0, BannerSize.Y + 20), SlideSeconds).SetEase(Ease.InCubic).SetLink(banner)
            .OnComplete(() =>
            {
                _runtime.Tree.Destroy(banner);
                ShowNext();
            });
    }

    private List<BookedNotification> Read()
    {
        if (!File.Exists(_path)) return new();
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(_path), Json.ListBookedNotification) ?? new();
            // A hand-edited or half-written entry is dropped, not fatal.
            return read.OfType<BookedNotification>().Where(n => n.Title != null && n.Message != null).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            _runtime.Log.Warning($"notifications: {_path} unreadable, starting with none booked: {e.Message}");
            return new();
        }
    }

    private void Write()
    {
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(_booked, Json.ListBookedNotification));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"notifications: could not write {_path}: {e.Message}");
        }
    }
}
