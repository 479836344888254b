/*
 * Covers the desktop services that work through files in the game's data folder: sharing,
 * attribution and the set that SdkServices hands out. Each test acts on a service and then reads
 * the resulting file, the log or the toast. A folder that cannot be written is imitated by a plain
 * file at its path. The runtime in _t supplies the data folder, log and clock, and is new for each
 * test.
 */
using System.Text.Json;
using Engine.Core;
using Sdk.Attribution;
using Sdk.Notifications;
using Sdk.Share;
using Sdk.Tests.Support;

namespace Sdk.Tests.Services;

public sealed class FileServicesTests : IDisposable
{
    private readonly SdkRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private string DataFile(string name) => Path.Combine(_t.DataDir, name);

    [Theory]
    [InlineData("事件は解決した #game", "https://example.invalid/app", "事件は解決した #game\nhttps://example.invalid/app\n")]
    [InlineData("text alone", null, "text alone\n")]
    public void Share_logs_the_text_and_leaves_it_in_share_txt(string text, string? link, string expected)
    {
        var sheet = new FileShareSheet(_t.DataDir, _t.Log);
        Assert.True(sheet.Share(text, link));
        Assert.Equal(expected, File.ReadAllText(DataFile(FileShareSheet.FileName)));
        Assert.True(_t.Log.Has("share: " + text));
    }

    [Fact]
    public void Share_reports_failure_when_the_file_cannot_be_written()
    {
        var blocked = DataFile("blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var sheet = new FileShareSheet(blocked, _t.Log);
        Assert.False(sheet.Share("text"));
        Assert.True(_t.Log.Has("share: could not write"));
    }

    /// <summary>
    /// Records a text only when it is set to work, so a failing clipboard leaves Texts empty.
    /// </summary>
    private sealed class FakeClipboard(bool works) : IClipboard
    {
        public List<string> Texts { get; } = new();

        public bool SetText(string text)
        {
            if (works) Texts.Add(text);
            return works;
        }
    }

    [Theory]
    [InlineData(true, DesktopShareSheet.CopiedText)]
    [InlineData(false, DesktopShareSheet.SavedText)]
    public void Desktop_share_puts_text_and_link_on_the_clipboard_and_says_so_in_a_passing_toast(bool clipboardWorks, string toast)
    {
        var clipboard = new FakeClipboard(clipboardWorks);
        // Registered before the share, so that the sheet finds this clipboard on the runtime.
        _t.Runtime.SetService<IClipboard>(clipboard);
        var sheet = new DesktopShareSheet(_t.Runtime);

        Assert.True(sheet.Share("事件を解いたよ", "https://example.test/app"));
        // The clipboard text has no final line break, while the file does. The file is written
        // even when the clipboard works.
        Assert.Equal(clipboardWorks ? ["事件を解いたよ\nhttps://example.test/app"] : [], clipboard.Texts);
        Assert.Equal("事件を解いたよ\nhttps://example.test/app\n", File.ReadAllText(DataFile(FileShareSheet.FileName)));
        _t.Frame();
        Assert.Equal(toast, sheet.ToastMessage);
        // It tells and goes; a second share in the meantime keeps it up for its own full time.
        _t.Run(DesktopShareSheet.ToastSeconds - 0.5);
        // The second share comes half a second before the first toast would end. One second later
        // that end has passed, yet the toast is still up, because its time started again.
        sheet.Share("もう一度");
        _t.Run(1);
        Assert.Equal(toast, sheet.ToastMessage);
        _t.Run(DesktopShareSheet.ToastSeconds);
        Assert.Null(sheet.ToastMessage);
    }

    [Fact]
    public void Desktop_share_without_a_clipboard_or_a_writable_folder_reports_failure()
    {
        var blocked = DataFile("blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        // The data folder given here is a file and no clipboard is registered, so both ways of
        // sharing fail: the result is false and no toast appears.
        var runtime = new GameRuntime(new RuntimeOptions { AssetsRoot = RepoPaths.Assets, DataDir = blocked, Log = _t.Log });
        var sheet = new DesktopShareSheet(runtime);
        Assert.False(sheet.Share("text", "https://example.test/app"));
        Assert.Null(sheet.ToastMessage);
        runtime.Dispose();
    }

    [Fact]
    public void Attribution_writes_each_event_and_never_logs_its_key()
    {
        const string key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
        // The clock is passed in as a function, so the time in the file is known: 12.5 is written
        // as "12.500", then a tab and the event name.
        var attribution = new FileAttribution(DataFile("attribution.log"), () => 12.5, _t.Log);
        attribution.Connect(key);
        // Connecting again is counted, but neither call writes a line to the file, which holds
        // just the event.
        attribution.Connect(key);
        attribution.SendEvent("level_start_4");

        Assert.Equal(2, attribution.Connections);
        Assert.Equal("12.500\tlevel_start_4\n", File.ReadAllText(DataFile("attribution.log")));
        Assert.DoesNotContain(_t.Log.Lines, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Desktop_set_writes_into_the_data_folder_and_is_one_per_game()
    {
        var sdk = SdkServices.Of(_t.Runtime);
        Assert.Same(sdk, SdkServices.Of(_t.Runtime));
        // Each service is used once, since the files are checked for afterwards.
        sdk.Notifications.Schedule(new LocalNotification(7, "t", "m", 3));
        sdk.Share.Share("x");
        sdk.Attribution.SendEvent("e");
        Assert.True(File.Exists(DataFile("notifications.json")));
        Assert.True(File.Exists(DataFile("share.txt")));
        Assert.True(File.Exists(DataFile("attribution.log")));

        // A second runtime gets a set of its own, so the set belongs to the runtime and not to the
        // process.
        using var other = new SdkRuntime();
        Assert.NotSame(sdk, SdkServices.Of(other.Runtime));
    }
}
