/*
 * Checks that pausing or quitting the game books two come-back notifications and that resuming
 * cancels them. The first tests read the calls from a recording double. The last one runs the game
 * three times with DesktopNotifications on one data directory, which carries the bookings from run
 * to run, while a fixed clock gives each run its calendar time.
 */
using Game.Services;
using Game.Tests.Support;
using Sdk;
using Sdk.Notifications;
using Sdk.Testing;

namespace Game.Tests.Services;

public sealed class LocalPushTests
{
    private const string Text48 = "新しい事件があなたの推理を待っています。";
    private const string Text168 = "名探偵、お久しぶりです！未解決の事件が残っていますよ。";

    private static RecordingNotifications Notes(GameHarness g) => (RecordingNotifications)SdkServices.Of(g.Rt).Notifications;

    private static readonly LocalNotification[] BothBookings =
    [
        new(1, "Come Back!!", Text48, LocalPushManager.DELAY_TIME3),
        new(2, "Come Back!!", Text168, LocalPushManager.DELAY_TIME7),
    ];

    [Fact]
    public void Every_leaving_books_the_two_calls_and_every_return_cancels_them()
    {
        using var g = FlowFixture.Started();
        var notes = Notes(g);
        Assert.Equal("Initialize", notes.Calls[0]);

        g.Rt.SetPaused(true);
        Assert.Equal(BothBookings, notes.Booked);
        g.Rt.SetPaused(false);
        Assert.Empty(notes.Booked);

        // Three leavings and two returns in all, so the log ends with a pair of bookings that no
        // CancelAll follows.
        g.Rt.SetPaused(true);
        g.Rt.SetPaused(false);
        g.Rt.SetPaused(true);
        Assert.Equal(["Initialize", "Schedule 1", "Schedule 2", "CancelAll", "Schedule 1", "Schedule 2", "CancelAll", "Schedule 1", "Schedule 2"], notes.Calls);
    }

    [Fact]
    public void Quitting_books_the_two_calls()
    {
        using var g = FlowFixture.Started();
        g.Rt.Quit();

        Assert.Equal(BothBookings, Notes(g).Booked);
    }

    /// <summary>
    /// Returns the same moment however many frames are stepped; time passes only by giving the next
    /// run another instance.
    /// </summary>
    private sealed class MovableClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The first call falls due between one and three days after quitting and the second between
    /// three and ten, hence 0, 1 and 2 shown.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(10, 2)]
    public void After_quitting_a_start_days_later_shows_what_fell_due_once(int days, int shown)
    {
        var dataDir = Directory.CreateTempSubdirectory("push-").FullName;
        var left = new DateTimeOffset(2026, 5, 1, 20, 0, 0, TimeSpan.Zero);
        DesktopNotifications? service = null;
        // Each run overwrites service, so the assertions after a start look at that run's
        // deliveries.
        GameHarness Run(DateTimeOffset at) => new(dataDir: dataDir, wallClock: new MovableClock(at),
            notifications: rt => service = new DesktopNotifications(rt, null));
        try
        {
            using (var first = Run(left))
            {
                first.StartToTitle();
                first.Rt.Quit();
            }

            using (var back = Run(left.AddDays(days)))
            {
                back.StartToTitle();
                Assert.Equal(shown, service!.Delivered.Count);
                if (shown > 0)
                {
                    Assert.Equal(Text48, service.Delivered[0].Message);
                    back.Seconds(1);
                    Assert.NotNull(back.Rt.Tree.FindByName(DesktopNotifications.BannerName));
                }
            }

            // One hour on, what the previous start delivered must not come again. This run is
            // disposed on leaving the try block, before the directory is deleted.
            using var again = Run(left.AddDays(days).AddHours(1));
            again.StartToTitle();
            Assert.Empty(service!.Delivered);
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}
