using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace ContentServer;

/// <summary>
/// The server as a child of the game: the game starts its own program with <see cref="Flag"/> and the
/// server's options (--content-dir, --data-dir, --port), keeps the child's standard input open for as long
/// as it wants the server, and reads its standard output, one line each:
///   "ready PORT CERTIFICATE" (the port bound and the public certificate, DER in base64, for the game to pin),
///   "info|warning|error TEXT" (the server's log lines, for the game's log),
///   "failed TEXT" (the server could not start; the child then exits),
///   "peak BYTES" (the child's peak memory, last, as it stops).
/// The end of its standard input stops the server: the game closed it, or the game's process is gone, however
/// it ended (the system closes the pipe of a killed process too), so a server never outlives its game.
/// The private key never leaves the child and the data folder.
/// </summary>
public static class ContentServerChild
{
    public const string Flag = "--serve-for-parent";

    public const string Ready = "ready";
    public const string Failed = "failed";
    public const string Peak = "peak";

    /// <summary>Runs the server until <paramref name="fromParent"/> ends or SIGTERM comes; the exit code.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, Stream fromParent, TextWriter toParent)
    {
        var parent = new ParentLog(toParent);
        if (!TryParse(args, parent, out ContentServerOptions? options, out string? error))
        {
            parent.Send(Failed, error);
            return 2;
        }

        // Ctrl+C and a closed terminal reach the whole process group: the game answers them and then ends the
        // server through the pipe, after its save. A SIGTERM meant for the server alone stops it.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => context.Cancel = true);
        using var hangUp = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGHUP, context => context.Cancel = true);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.TrySetResult();
        });

        ContentServerHost host;
        try
        {
            host = await ContentServerHost.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            parent.Send(Failed, e.Message);
            return 1;
        }

        await using (host.ConfigureAwait(false))
        {
            parent.Send(Ready, $"{host.BaseUrl.Port} {Convert.ToBase64String(host.Certificate.RawData)}");
            var warm = WarmUpAsync(host);
            await Task.WhenAny(UntilEnd(fromParent), stop.Task).ConfigureAwait(false);
            await warm.ConfigureAwait(false);
        }
        using (var self = Process.GetCurrentProcess()) parent.Send(Peak, self.PeakWorkingSet64.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    // The game's own words, always these three: read plainly, which starts quicker than the full command line
    // (the game checked and locked the data folder already).
    private static bool TryParse(IReadOnlyList<string> args, ILogSink log, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ContentServerOptions? options, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        options = null;
        string? contentDir = null, dataDir = null;
        int? port = null;
        for (int i = 0; i + 1 < args.Count && args.Count % 2 == 0; i += 2)
        {
            switch (args[i])
            {
                case "--content-dir": contentDir = args[i + 1]; break;
                case "--data-dir": dataDir = args[i + 1]; break;
                case "--port" when int.TryParse(args[i + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int p) && p <= 65535:
                    port = p;
                    break;
                default:
                    error = $"cannot use '{args[i]} {args[i + 1]}'";
                    return false;
            }
        }
        if (contentDir == null || dataDir == null || port == null)
        {
            error = "needs exactly --content-dir DIR --data-dir DIR --port N";
            return false;
        }
        error = null;
        options = new ContentServerOptions { ContentDir = Path.GetFullPath(contentDir), DataDir = Path.GetFullPath(dataDir), Port = port.Value, Log = log, WarmUp = true };
        return true;
    }

    // A fresh process compiles its request path on its first request: one request of its own, begun as the
    // game is told the address, compiles it alongside the game's first download rather than in its way.
    // Its first byte only: a document of tens of megabytes is not sent twice, nor held here, while the game
    // downloads it.
    private static async Task WarmUpAsync(ContentServerHost host)
    {
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, certificate, _, _) => certificate != null && certificate.RawData.AsSpan().SequenceEqual(host.Certificate.RawData),
        };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(host.BaseUrl, "content.json"));
            request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, 0);
            using var reply = await client.SendAsync(request).ConfigureAwait(false);
            await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Only a warm-up: the game's own request will say what is wrong.
        }
    }

    private static async Task UntilEnd(Stream stream)
    {
        var buffer = new byte[256];
        try
        {
            while (await stream.ReadAsync(buffer).ConfigureAwait(false) > 0) { }
        }
        catch (IOException)
        {
            // A broken pipe is an end too.
        }
    }

    /// <summary>Log lines as protocol lines; once the game is gone, writes are dropped.</summary>
    private sealed class ParentLog(TextWriter writer) : ILogSink
    {
        private readonly object _gate = new();

        public void Info(string message) => Send("info", message);

        public void Warning(string message) => Send("warning", message);

        public void Error(string message) => Send("error", message);

        public void Send(string word, string text)
        {
            string line = word + " " + text.ReplaceLineEndings(" ");
            lock (_gate)
            {
                try
                {
                    writer.WriteLine(line);
                    writer.Flush();
                }
                catch (IOException)
                {
                }
                catch (ObjectDisposedException)
                {
                }
            }
        }
    }
}
