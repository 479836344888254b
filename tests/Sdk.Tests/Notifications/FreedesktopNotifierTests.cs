/*
 * Sends a real notification over D-Bus and checks what arrives. InitializeAsync starts a
 * dbus-daemon, connects to the address it prints, and registers NotificationsStandIn under the
 * service name the notifier calls. The test then posts through FreedesktopNotifier on that address
 * and reads the recorded call from _calls.
 */
using System.Diagnostics;
using Sdk.Notifications;
using Sdk.Tests.Support;
using Tmds.DBus.Protocol;

namespace Sdk.Tests.Notifications;

/// <summary>Against a private session bus of its own, with a stand-in notification service on it.</summary>
public sealed class FreedesktopNotifierTests : IAsyncLifetime
{
    private Process? _bus;
    private string? _address;
    private DBusConnection? _service;
    private readonly List<string[]> _calls = new();

    public async Task InitializeAsync()
    {
        // Without a bus the fields stay null, and DisposeAsync copes with that.
        if (!BusFactAttribute.HasBus) return;
        _bus = Process.Start(new ProcessStartInfo("/usr/bin/dbus-daemon", "--session --nofork --print-address=1")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // The daemon prints its address on standard output, so reading the line also waits until
        // there is one to connect to.
        _address = (await _bus.StandardOutput.ReadLineAsync())?.Trim();
        _service = new DBusConnection(_address!);
        await _service.ConnectAsync();
        // The handler is added before the name is requested, so whoever finds the name also finds
        // the object behind it.
        _service.AddMethodHandler(new NotificationsStandIn(_calls));
        await _service.RequestNameAsync(FreedesktopNotifier.Service);
    }

    public Task DisposeAsync()
    {
        _service?.Dispose();
        if (_bus is { HasExited: false }) _bus.Kill();
        _bus?.Dispose();
        return Task.CompletedTask;
    }

    [BusFact]
    public async Task A_due_booking_reaches_the_desktop_notification_service_with_its_title_and_message()
    {
        Assert.NotNull(_address);
        var log = new MemoryLog();
        var notifier = new FreedesktopNotifier("推理パズル", log, _address);

        notifier.Post("Come Back!!", "新しい事件があなたの推理を待っています。");

        Assert.True(await notifier.Last.WaitAsync(TimeSpan.FromSeconds(10)), string.Join("\n", log.Lines));
        var call = Assert.Single(_calls);
        Assert.Equal(["Notify", "推理パズル", "Come Back!!", "新しい事件があなたの推理を待っています。"], call);
        Assert.True(log.Has("posted to the desktop (id 42)"));
    }

    private sealed class NotificationsStandIn(List<string[]> calls) : IPathMethodHandler
    {
        public string Path => FreedesktopNotifier.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Arguments must be read in the order they were sent; the two unused values are read
            // just to reach the summary and body.
            var reader = request.GetBodyReader();
            string app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            string summary = reader.ReadString();
            string body = reader.ReadString();
            lock (calls) calls.Add([request.MemberAsString ?? "", app, summary, body]);
            using var writer = context.CreateReplyWriter("u");
            // The id in the reply ends up in the notifier's log line, where the test looks for 42.
            writer.WriteUInt32(42);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
