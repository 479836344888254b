/*
 * Checks how ContentServerProcess starts, watches and stops its child process, using short shell
 * scripts that speak the same line protocol on their output. A "ready" line with port and
 * certificate completes Ready, a "failed" line or an early exit makes it null, and closing the
 * child's input asks it to stop. The tests look in /proc to see whether the child is gone, so they
 * need Linux and a shell.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Desktop.Tests.Server;

/// <summary>The game's side of its server child, against stand-in children written in sh.</summary>
public sealed class ContentServerProcessTests
{
    /// <summary>
    /// The failing cases below spell this number out in their scripts, so change both together.
    /// </summary>
    private const int Port = 40123;
    /// <summary>
    /// Only the encoded certificate without its key, made once and shared by the tests.
    /// </summary>
    private static readonly string Certificate = Convert.ToBase64String(MakeCertificate().RawData);

    private static ContentServerProcess Start(string script, MemoryLog log) =>
        // The server's own arguments come after the script, as $0 $1 …, and are not read.
        ContentServerProcess.Start(["/bin/sh", "-c", script], "/content", "/data", Port, log);

    [Fact]
    public async Task A_ready_child_gives_its_certificate_and_its_log_lines_and_stops_when_its_input_closes()
    {
        var log = new MemoryLog();
        // "cat" holds the child until its input closes, and only then is the peak printed. Dispose
        // must therefore go on reading after closing the input. 73400320 bytes / 1048576 is the
        // 70.0 MiB expected below.
        var child = Start($"echo 'info content server: serving'; echo 'ready {Port} {Certificate}'; cat >/dev/null; echo 'peak 73400320'", log);

        var pinned = await child.Ready.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(pinned);
        Assert.Equal(Certificate, Convert.ToBase64String(pinned.RawData));
        // Taken before Dispose, since the check afterwards needs it.
        int id = child.Id;
        child.Dispose();

        // An ended child keeps its /proc entry until its parent has waited for it, so a missing
        // file means ended and reaped.
        Assert.False(File.Exists($"/proc/{id}/status"), "the child was not reaped");
        Assert.Contains("content server: serving", log.Infos);
        Assert.Contains("content server: peak memory 70.0 MiB", log.Infos);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// In order: another port with a good certificate, text that is not base64, base64 that is no
    /// certificate, a reason given by the child, and an exit without a word, where the exit code
    /// has to serve as the reason.
    /// </summary>
    [Theory]
    [InlineData("echo 'ready 1 CERT'; cat >/dev/null", "does not name port")]
    [InlineData("echo 'ready 40123 not-base64!'; cat >/dev/null", "does not name port")]
    [InlineData("echo 'ready 40123 AAAA'; cat >/dev/null", "does not name port")]
    [InlineData("echo 'failed could not listen'; exit 1", "content server did not start for /content: could not listen")]
    [InlineData("exit 3", "content server did not start for /content (its process ended with 3)")]
    public async Task A_child_that_does_not_start_properly_gives_no_certificate_and_is_stopped(string script, string error)
    {
        var log = new MemoryLog();
        // Attribute arguments must be constants, so the certificate made at run time is put in
        // here.
        using var child = Start(script.Replace("CERT", Certificate, StringComparison.Ordinal), log);

        Assert.Null(await child.Ready.WaitAsync(TimeSpan.FromSeconds(30)));
        int id = child.Id;
        // Checked while the child object is still undisposed: a bad start must stop the process by
        // itself. It is polled because the process may end a little after Ready completes.
        Assert.True(SpinWait.SpinUntil(() => !File.Exists($"/proc/{id}/status"), TimeSpan.FromSeconds(10)), "the child still runs");
        Assert.Contains(log.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_child_that_dies_while_serving_is_reaped_and_said_so()
    {
        var log = new MemoryLog();
        using var child = Start($"echo 'ready {Port} {Certificate}'; read line; exit 137", log);
        Assert.NotNull(await child.Ready.WaitAsync(TimeSpan.FromSeconds(30)));
        int id = child.Id;
        // A line on its input is not an end: only the closed input is.
        File.WriteAllText($"/proc/{id}/fd/0", "\n");

        Assert.True(SpinWait.SpinUntil(() => log.Errors.Count > 0, TimeSpan.FromSeconds(10)), "nothing logged");
        Assert.Contains("content server stopped unexpectedly (its process ended with 137)", log.Errors[0]);
        // No waiting here: by the time the error is logged, the child must already be reaped.
        Assert.False(File.Exists($"/proc/{id}/status"));
    }

    [Fact]
    public async Task A_child_that_ignores_its_closed_input_is_killed()
    {
        var log = new MemoryLog();
        // An ignored signal stays ignored across "exec", and "sleep" never reads its input, so
        // neither the closed input nor TERM ends this child.
        var child = Start($"trap '' TERM; echo 'ready {Port} {Certificate}'; exec sleep 60", log);
        Assert.NotNull(await child.Ready.WaitAsync(TimeSpan.FromSeconds(30)));

        var took = System.Diagnostics.Stopwatch.StartNew();
        child.Dispose();

        // The lower bound shows that the child was given its time to stop, the upper one that
        // Dispose does not wait out the 60 seconds.
        Assert.InRange(took.Elapsed, ContentServerProcess.StopLimit - TimeSpan.FromSeconds(0.5), ContentServerProcess.StopLimit + TimeSpan.FromSeconds(5));
        Assert.Contains(log.Warnings, w => w.Contains("killed", StringComparison.Ordinal));
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        // Valid from a day ago to a day ahead, so the present moment is well inside.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }
}
