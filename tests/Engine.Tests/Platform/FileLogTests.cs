/*
 * Writes through FileLog into a temporary folder and reads game.log back to check the line format,
 * the moving aside of a large log at start, whole lines from many threads, and quiet closing on a
 * full disk. The log is disposed before the file is read, so that its lines are on disk and the
 * file is free.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class FileLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("log-test-").FullName;
    /// <summary>
    /// A fixed clock reading makes the expected stamps exact, down to the milliseconds.
    /// </summary>
    private static readonly DateTime At = new(2026, 3, 4, 5, 6, 7, 890);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Lines_are_time_stamped_with_their_level_in_utf8()
    {
        using (var log = new FileLog(_dir, console: false, now: () => At))
        {
            log.Info("### データ取得 成功");
            log.Warning("w");
            log.Error("e");
        }

        var bytes = File.ReadAllBytes(Path.Combine(_dir, "game.log"));
        // EF is the first byte of a UTF-8 byte order mark, which the file must not start with.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(
            ["2026-03-04 05:06:07.890 [info] ### データ取得 成功", "2026-03-04 05:06:07.890 [warning] w", "2026-03-04 05:06:07.890 [error] e"],
            File.ReadAllLines(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void A_log_over_a_megabyte_moves_aside_at_start_and_a_smaller_one_is_appended_to()
    {
        var path = Path.Combine(_dir, "game.log");
        File.WriteAllText(path, "old\n");
        using (var log = new FileLog(_dir, console: false)) log.Info("second run");
        Assert.Equal(2, File.ReadAllLines(path).Length);

        // One byte over the limit is enough to rotate. The old content must turn up in full under
        // .1, and the new file must hold just the one new line.
        File.WriteAllBytes(path, new byte[FileLog.RotateBytes + 1]);
        using (var log = new FileLog(_dir, console: false)) log.Info("fresh");

        Assert.Single(File.ReadAllLines(path));
        Assert.Equal(FileLog.RotateBytes + 1, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void Lines_from_many_threads_do_not_interleave()
    {
        using (var log = new FileLog(_dir, console: false))
            Parallel.For(0, 8, t =>
            {
                // 8 threads with 200 lines each make the 1600 expected below; the pattern then
                // fails on a line mixed from two.
                for (int i = 0; i < 200; i++) log.Info($"thread {t} line {i} " + new string('x', 100));
            });

        var lines = File.ReadAllLines(Path.Combine(_dir, "game.log"));
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ \[info\] thread \d line \d+ x{100}$", l));
    }

    [Fact]
    public void A_full_disk_never_makes_closing_the_log_throw()
    {
        // Linux offers /dev/full, where each write fails for lack of space; elsewhere the test
        // ends here.
        if (!File.Exists("/dev/full")) return;
        // The link sends the log's own file name to that device, so FileLog opens it as usual and
        // fails only on writing.
        File.CreateSymbolicLink(Path.Combine(_dir, "game.log"), "/dev/full");
        var log = new FileLog(_dir, console: false);
        log.Info("a line the disk has no room for");
        log.Error(new string('x', 10_000));

        // Closing may still have lines to write out, so this is where a disk error could surface.
        var closing = Record.Exception(log.Dispose);
        Assert.Null(closing);
    }
}
