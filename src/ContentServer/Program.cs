/*
 * Runs the content server from the command line. When the first argument is the child flag, Main
 * hands the whole run to ContentServerChild; otherwise it parses the options, starts a host and
 * waits for SIGINT or SIGTERM before disposing it. The exit code is 0 after help or a requested
 * stop, 2 for unusable arguments and 1 when starting fails with an IOException.
 */
using System.CommandLine;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Platform;

namespace ContentServer;

/// <summary>The server on its own: dotnet run --project src/ContentServer -- [--content-dir DIR] [--data-dir DIR] [--port N].</summary>
internal static class Program
{
    internal const int DefaultPort = 5443;

    private static readonly CommandLine Line = new("ContentServer");
    private static readonly Option<string?> ContentDirOption = Line.Text("--content-dir", "DIR", "serve this folder (default: the repository's content/)");
    private static readonly Option<string?> DataDirOption = Line.Text("--data-dir", "DIR", "where the certificate is kept (default: the game's per-user data folder)");
    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+80" and " 80" are refused, as is 65536. 0 is
    /// accepted and lets the system pick a free port.
    /// </summary>
    private static readonly Option<int?> PortOption = Line.Value<int?>("--port", "N", $"the port to listen on (default: {DefaultPort})",
        text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535 ? port : null,
        text => $"--port {text} is not a port number");

    internal static string Usage => Line.Usage;

    private static async Task<int> Main(string[] args)
    {
        // Tested before any parsing, since the flag is not among the options declared here. The
        // child gets the remaining arguments, without the flag.
        if (args is [ContentServerChild.Flag, .. var childArgs])
            return await ContentServerChild.RunAsync(childArgs, Console.OpenStandardInput(), Console.Out);
        var log = new ConsoleLog();
        // Help is answered before TryParse, so it works even where no content folder can be found.
        if (Line.Parse(args).ShowHelp)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (!TryParse(args, log, out ContentServerOptions? options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        ContentServerHost host;
        try
        {
            host = await ContentServerHost.StartAsync(options);
        }
        catch (IOException e)
        {
            // Kestrel reports a port already in use as an IOException. Other exception types are
            // not caught here.
            log.Error($"content server: could not listen on port {options.Port} ({e.Message})");
            return 1;
        }

        await using (host)
        {
            Console.WriteLine($"content document: {host.BaseUrl}content.json");
            Console.WriteLine($"certificate SHA-256: {host.Certificate.GetCertHashString(System.Security.Cryptography.HashAlgorithmName.SHA256)}");
            Console.WriteLine("Ctrl+C stops the server.");

            var stop = new TaskCompletionSource();
            void OnSignal(PosixSignalContext context)
            {
                // Cancelling the signal's default action keeps the process alive until the host
                // has been disposed. TrySetResult lets a second signal arrive without throwing.
                context.Cancel = true;
                stop.TrySetResult();
            }
            // Both registrations end with this block, just before the host is disposed, so a
            // further Ctrl+C during shutdown has its default effect again.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            await stop.Task;
        }
        return 0;
    }

    internal static bool TryParse(string[] args, ILogSink log, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ContentServerOptions? options, out string? error)
    {
        options = null;
        var read = Line.Parse(args);
        error = read.Error;
        if (error != null) return false;
        string? contentDir = read.Get(ContentDirOption), dataDir = read.Get(DataDirOption);
        int port = read.Get(PortOption) ?? DefaultPort;

        contentDir ??= FindRepoContent();
        if (contentDir == null)
        {
            error = "no content folder found above the current folder; pass --content-dir";
            return false;
        }
        // Only a folder given on the command line is checked; without one, null goes on to
        // DataFolder.Resolve.
        if (dataDir != null && DataFolder.Check(dataDir) is { } problem)
        {
            error = problem;
            return false;
        }
        // The game's own data folder, so a server started by hand hands out the certificate the game already knows.
        options = new ContentServerOptions { ContentDir = contentDir, DataDir = DataFolder.Resolve(dataDir, log), Port = port, Log = log };
        return true;
    }

    /// <summary>The repository's content/ folder, looked for upwards from the current folder, the program's own, and the one it was built from.</summary>
    private static string? FindRepoContent()
    {
        // Null when the assembly carries no such metadata; the loop then skips it, as it does a
        // folder that no longer exists.
        string? builtFrom = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        foreach (string? start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory, builtFrom })
        {
            if (string.IsNullOrEmpty(start) || !Directory.Exists(start)) continue;
            for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                // Requiring Game.slnx beside it passes over unrelated folders named "content".
                // Started in /repo/src/ContentServer, the walk climbs to /repo and returns
                // /repo/content; the nearest match wins.
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")) && Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
