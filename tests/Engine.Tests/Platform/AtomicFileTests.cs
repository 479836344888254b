/*
 * Checks that AtomicFile replaces a file as a whole or not at all: after a failed write, with
 * several writers at once, and while an encoder is still producing bytes. Each test works in its
 * own temporary folder and also lists that folder afterwards, because a stray temporary file
 * counts as a failure even when the target is right.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("atomic-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_write_that_cannot_land_leaves_the_place_as_it_was_and_no_temporary_file()
    {
        var target = Path.Combine(_dir, "save.json");
        // A folder that isn't empty stands where the file should go, so the final step of the
        // write can't succeed.
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteText(target, "{}"));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(target, "inside")));
        // GetFiles doesn't list folders, so an empty result means no temporary file was left
        // beside the target.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Writers_at_once_never_share_a_temporary_file_and_a_reader_never_sees_a_torn_one()
    {
        var target = Path.Combine(_dir, "save.json");
        // The target must exist before the reader starts, since ReadAllText throws on a missing
        // file.
        AtomicFile.WriteText(target, "{\"n\":-1}");
        int failures = 0, torn = 0;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            // The texts written here all end in a closing brace, so a read without one caught a
            // partly written file.
            while (!stop.IsCancellationRequested)
                if (!File.ReadAllText(target).EndsWith('}')) Interlocked.Increment(ref torn);
        });
        reader.Start();
        Parallel.For(0, 4, w =>
        {
            for (int i = 0; i < 200; i++)
            {
                try
                {
                    // Four writers make 200 writes each, 800 in all, and the padding makes each
                    // text over 2000 characters long.
                    AtomicFile.WriteText(target, $"{{\"writer\":{w},\"n\":{i},\"pad\":\"{new string('x', 2000)}\"}}");
                }
                catch (IOException)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        });
        // The reader loops until it is told to stop, so Join would never return without this.
        stop.Cancel();
        reader.Join();

        Assert.Equal((0, 0), (failures, torn));
        Assert.Equal([target], Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_file_written_as_it_is_encoded_stands_as_it_was_until_it_is_whole()
    {
        var target = Path.Combine(_dir, "shot.png");
        File.WriteAllBytes(target, [1, 2, 3]);
        byte[]? seenMeanwhile = null;

        AtomicFile.Write(target, stream =>
        {
            stream.Write(new byte[5000]);
            stream.Flush();
            // The bytes so far are flushed, yet the target must still hold the old three.
            seenMeanwhile = File.ReadAllBytes(target);
            stream.Write([9]);
        });
        Assert.Equal([1, 2, 3], seenMeanwhile);
        // 5000 bytes before the look at the target plus 1 after it.
        Assert.Equal(5001, File.ReadAllBytes(target).Length);

        // An encoder that fails half-way leaves the last whole file and nothing beside it.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(target, stream =>
        {
            stream.Write(new byte[100]);
            throw new InvalidOperationException("encoder failed");
        }));
        Assert.Equal(5001, File.ReadAllBytes(target).Length);
        Assert.Equal([target], Directory.GetFiles(_dir));
    }

    [Fact]
    public void Leftovers_of_killed_writes_are_removed_and_nothing_else()
    {
        var target = Path.Combine(_dir, "save.json");
        File.WriteAllText(target, "{}");
        // Two leftovers belong to save.json, one with and one without a number part. The third has
        // the same ending but belongs to prefs.json, so the count is 2 and it stays.
        File.WriteAllText(target + ".tmp", "");
        File.WriteAllText(target + ".4242-7.tmp", "{\"half");
        File.WriteAllText(Path.Combine(_dir, "prefs.json.1-1.tmp"), "");

        Assert.Equal(2, AtomicFile.RemoveLeftovers(target));
        // Sorted because GetFiles promises no order.
        Assert.Equal(["prefs.json.1-1.tmp", "save.json"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }
}
