/*
 * Checks that booked notifications survive from one run of the game to the next and are delivered
 * when due. Start plays one launch at a chosen time: a new runtime, service and recording notifier
 * on the same temporary folder, so the bookings file is what links the runs. Initialize delivers
 * what has fallen due, both to the notifier and as banners in the window, and leaves the rest
 * booked. The last tests turn to FreedesktopNotifier and how it reports a bus it cannot use.
 */
using System.Text.Json;
using Sdk.Notifications;
using Sdk.Tests.Support;

namespace Sdk.Tests.Notifications;

public sealed class DesktopNotificationsTests : IDisposable
{
    private static readonly DateTimeOffset Left = new(2026, 3, 1, 21, 0, 0, TimeSpan.Zero);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("sdk-push-").FullName;
    private readonly List<SdkRuntime> _runs = new();

    /// <summary>
    /// The runs are disposed before their shared folder is deleted. An IOException from the
    /// deletion is swallowed, so leftover files do not fail a test.
    /// </summary>
    public void Dispose()
    {
        foreach (var run in _runs) run.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The time stays fixed for the whole run; a later moment is played by another Start with its
    /// own clock. Banner timing is driven by Run instead.
    /// </summary>
    private sealed class MovableClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private sealed class RecordingNotifier : ISystemNotifier
    {
        public List<string> Posts { get; } = new();
        public void Post(string title, string message) => Posts.Add(title + ": " + message);
    }

    /// <summary>One start of the game at <paramref name="at"/>, on the shared data folder.</summary>
    private (SdkRuntime Run, DesktopNotifications Service, RecordingNotifier Desktop) Start(DateTimeOffset at)
    {
        var run = new SdkRuntime(dataDir: _dataDir, wallClock: new MovableClock(at));
        _runs.Add(run);
        var desktop = new RecordingNotifier();
        var service = new DesktopNotifications(run.Runtime, desktop);
        service.Initialize();
        return (run, service, desktop);
    }

    /// <summary>
    /// Books one notification for three days ahead (259200 s) and one for seven (604800 s). The run
    /// is not disposed before the next one starts, so the bookings must already be on disk when
    /// Schedule returns.
    /// </summary>
    private void LeaveAt(DateTimeOffset at)
    {
        var (_, service, _) = Start(at);
        service.Schedule(new LocalNotification(1, "Come Back!!", "三日", 259200));
        service.Schedule(new LocalNotification(2, "Come Back!!", "七日", 604800));
    }

    [Fact]
    public void Bookings_are_kept_with_their_due_time_and_a_rebooked_id_replaces_its_booking()
    {
        var (_, service, _) = Start(Left);
        service.Schedule(new LocalNotification(1, "Come Back!!", "前の文", 259200));
        service.Schedule(new LocalNotification(2, "Come Back!!", "七日", 604800));
        service.Schedule(new LocalNotification(1, "Come Back!!", "三日", 259200));

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, DesktopNotifications.FileName)));
        var entries = doc.RootElement.EnumerateArray().ToList();
        // Id 1 was booked first, but booking it again removes the old entry and appends the new
        // one, so the order is 2, 1.
        Assert.Equal([2, 1], entries.Select(e => e.GetProperty("id").GetInt32()));
        Assert.Equal(Left.AddDays(7), entries[0].GetProperty("dueAt").GetDateTimeOffset());

        // The next run finds them, as a device keeps its bookings.
        var (_, next, _) = Start(Left.AddHours(1));
        Assert.Equal(["七日", "三日"], next.Booked.Select(n => n.Message));
        next.CancelAll();
        Assert.Empty(Start(Left.AddHours(2)).Service.Booked);
    }

    /// <summary>
    /// At three days the first booking is due to the second, and that already counts. Five days
    /// gives the same result, as the other is due only at seven; at eight both are shown and none
    /// is left.
    /// </summary>
    [Theory]
    [InlineData(1, new string[0], 2)]
    [InlineData(3, new[] { "三日" }, 1)]
    [InlineData(5, new[] { "三日" }, 1)]
    [InlineData(8, new[] { "三日", "七日" }, 0)]
    public void A_start_shows_what_fell_due_while_away_and_keeps_the_rest(int daysLater, string[] shown, int stillBooked)
    {
        LeaveAt(Left);

        var (run, service, desktop) = Start(Left.AddDays(daysLater));

        Assert.Equal(shown, service.Delivered.Select(n => n.Message));
        Assert.Equal(shown.Select(m => "Come Back!!: " + m), desktop.Posts);
        Assert.Equal(stillBooked, service.Booked.Count);
        if (shown.Length == 0) return;

        // In the window: one banner, then the next, each with its texts.
        run.Run(1);
        Assert.Equal(DesktopNotifications.BannerName, service.Banner?.Name);
        Assert.Contains(shown[0], run.DrawnTexts());
        Assert.Contains("Come Back!!", run.DrawnTexts());
        if (shown.Length > 1)
        {
            // Banners appear one at a time, so the first is tapped away to make room for the
            // second.
            run.Tap(service.Banner!);
            run.Run(1);
            Assert.Contains(shown[1], run.DrawnTexts());
        }
    }

    [Fact]
    public void A_due_booking_is_shown_once_only()
    {
        LeaveAt(Left);
        Assert.Single(Start(Left.AddDays(3)).Service.Delivered);

        // Delivery takes the booking out of the file, so a start five minutes later finds nothing
        // due for it.
        var (_, again, desktop) = Start(Left.AddDays(3).AddMinutes(5));
        Assert.Empty(again.Delivered);
        Assert.Empty(desktop.Posts);
    }

    [Fact]
    public void The_banner_slides_away_by_itself_or_at_a_tap_and_never_blocks_the_game()
    {
        LeaveAt(Left);
        var (run, service, _) = Start(Left.AddDays(4));
        var (_, gameClicks) = run.GameCanvasWithButton();
        run.Run(1);
        Assert.NotNull(service.Banner);

        // The banner is up at this point, yet a tap aimed at the game canvas still reaches the
        // game's button.
        run.Tap(run.Runtime.Tree.FindByName("GameCanvas")!);
        Assert.Single(gameClicks);

        // One second past the banner's display time leaves room for it to slide out without a tap.
        run.Run(DesktopNotifications.BannerSeconds + 1);
        Assert.Null(service.Banner);
        Assert.DoesNotContain("三日", run.DrawnTexts());
    }

    /// <summary>
    /// Three kinds of damage: text that does not parse, an array with a null and an incomplete
    /// entry, and valid JSON whose root is no array.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[null, {\"id\": 1}]")]
    [InlineData("{\"id\": 1}")]
    public void A_broken_bookings_file_shows_nothing_and_is_replaced_by_the_next_booking(string text)
    {
        File.WriteAllText(Path.Combine(_dataDir, DesktopNotifications.FileName), text);

        var (_, service, desktop) = Start(Left);
        Assert.Empty(service.Delivered);
        Assert.Empty(desktop.Posts);
        service.Schedule(new LocalNotification(1, "t", "m", 1));

        // The new booking is due one second after Left, so a start at Left still holds it as
        // booked.
        Assert.Single(Start(Left).Service.Booked);
    }

    [Fact]
    public async Task Without_a_session_bus_the_desktop_post_is_skipped_at_once()
    {
        var log = new MemoryLog();
        var notifier = new FreedesktopNotifier("推理パズル", log, address: "");

        notifier.Post("Come Back!!", "三日");

        // Checked right after Post and before any await: the task must already be finished, not
        // merely finish soon.
        Assert.True(notifier.Last.IsCompletedSuccessfully);
        Assert.False(await notifier.Last);
        Assert.True(log.Has("no session bus"));
    }

    [Fact]
    public async Task A_bus_with_nobody_listening_is_logged_and_the_game_goes_on()
    {
        var log = new MemoryLog();
        // The path points into the test's own folder, where no socket exists, so connecting fails.
        var notifier = new FreedesktopNotifier("推理パズル", log, address: "unix:path=" + Path.Combine(_dataDir, "no-bus"));

        notifier.Post("Come Back!!", "三日");

        // The failure comes back as false rather than an exception. The time limit makes a hanging
        // connection fail the test.
        Assert.False(await notifier.Last.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(log.Has("the desktop took none"));
    }
}
