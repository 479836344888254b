using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using ContentServer;
using Engine.Core;

namespace Desktop;

/// <summary>The content server the game runs for itself: ready with the certificate to pin, or null when it did not start.</summary>
public interface IEmbeddedServer : IDisposable
{
    Task<X509Certificate2?> Ready { get; }
}

/// <summary>
/// The content server in a process of its own, a child of the game (see <see cref="ContentServerChild"/>
/// for what the two say to each other). The game's process then carries no web server, TLS server or
/// their threads. The child lives while its standard input is open: disposing closes it and reaps the
/// child, and a game that dies any other way closes it too.
/// </summary>
public sealed class ContentServerProcess : IEmbeddedServer
{
    /// <summary>A child that has not said it is ready by then is stopped, and the game goes on offline.</summary>
    public static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);

    /// <summary>How long a stopping child may take before it is killed.</summary>
    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(5);

    /// <summary>Written before the game closes the child's input: the game is there and waits (see <see cref="GamePipe"/>).</summary>
    public const string StopWord = "stop";

    private readonly Process _process;
    private readonly ILogSink _log;
    private readonly int _port;
    private readonly string _contentDir;
    private readonly TaskCompletionSource<X509Certificate2?> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _reading;
    private volatile bool _stopping;
    private int _disposed;
    private int _inputClosed;

    private ContentServerProcess(Process process, int port, string contentDir, ILogSink log)
    {
        _process = process;
        _port = port;
        _contentDir = contentDir;
        _log = log;
        _reading = Task.Run(ReadAsync);
        _ = Task.Delay(StartLimit).ContinueWith(_ => GiveUpIfNotReady(), TaskScheduler.Default);
    }

    public Task<X509Certificate2?> Ready => _ready.Task;

    /// <summary>The child's process id.</summary>
    public int Id => _process.Id;

    /// <summary>
    /// Starts <paramref name="command"/> (a program and the arguments before the server's own) as the
    /// server on <paramref name="port"/>; throws when the program cannot be started.
    /// </summary>
    public static ContentServerProcess Start(IReadOnlyList<string> command, string contentDir, string dataDir, int port, ILogSink log)
    {
        var info = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            // A crash of the child still shows on the game's console.
            RedirectStandardError = false,
        };
        // The server trusts no authority: it only serves, and its own checks pin its own certificate. Without
        // these a fresh process on Linux reads the whole system trust store (~75 ms) before it is ready.
        if (OperatingSystem.IsLinux())
        {
            info.Environment["SSL_CERT_FILE"] = "/dev/null";
            info.Environment["SSL_CERT_DIR"] = "/dev/null";
        }
        foreach (var word in command.Skip(1)) info.ArgumentList.Add(word);
        foreach (var word in new[] { ContentServerChild.Flag, "--content-dir", contentDir, "--data-dir", dataDir, "--port", port.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(word);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the content server's process did not start");
        _ = Task.Run(WarmUpCertificates);
        log.Info($"content server: started as process {process.Id}");
        return new ContentServerProcess(process, port, contentDir, log);
    }

    /// <summary>This program again, as the server: the executable, or the host with the game's assembly under "dotnet Desktop.dll".</summary>
    public static IReadOnlyList<string>? ThisProgram()
    {
        string? path = Environment.ProcessPath;
        if (string.IsNullOrEmpty(path)) return null;
        string name = Path.GetFileNameWithoutExtension(path);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            string assembly = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
            return File.Exists(assembly) ? [path, assembly] : null;
        }
        return [path];
    }

    // The system's TLS library and its trusted roots load on the game's first certificate: meanwhile, rather
    // than on the way to the first download. Building the chain of a root already there costs a fraction of
    // making a certificate to build one for.
    private static void WarmUpCertificates()
    {
        try
        {
            using var roots = new X509Store(StoreName.Root, StoreLocation.LocalMachine);
            roots.Open(OpenFlags.ReadOnly);
            X509Certificate2Collection found = roots.Certificates;
            if (found.Count > 0)
            {
                using var chain = new X509Chain();
                chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
                chain.Build(found[0]);
            }
            foreach (var certificate in found) certificate.Dispose();
        }
        catch (CryptographicException)
        {
            // Only a warm-up: the server's own certificate is checked when it comes.
        }
    }

    private async Task ReadAsync()
    {
        try
        {
            while (await _process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } line) Handle(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
        // Its output ended: the child is gone or going. Reaping it leaves no zombie behind.
        _process.WaitForExit();
        int code = _process.ExitCode;
        if (_ready.TrySetResult(null) && !_stopping)
            _log.Error($"content server did not start for {_contentDir} (its process ended with {code})");
        else if (!_stopping)
            _log.Error($"content server stopped unexpectedly (its process ended with {code}); the content cannot be fetched until the game starts again");
    }

    private void Handle(string line)
    {
        int space = line.IndexOf(' ');
        string word = space < 0 ? line : line[..space], text = space < 0 ? "" : line[(space + 1)..];
        switch (word)
        {
            case "info": _log.Info(text); break;
            case "warning": _log.Warning(text); break;
            case "error": _log.Error(text); break;
            case ContentServerChild.Ready: OnReady(text); break;
            case ContentServerChild.Failed:
                _log.Error($"content server did not start for {_contentDir}: {text}");
                _ready.TrySetResult(null);
                break;
            case ContentServerChild.Peak when long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long bytes):
                _log.Info($"content server: peak memory {bytes / (1024.0 * 1024):0.0} MiB");
                break;
            default: _log.Info("content server: " + line); break;
        }
    }

    // "PORT CERTIFICATE": only the port asked for, and a certificate that reads, are trusted.
    private void OnReady(string text)
    {
        string[] parts = text.Split(' ');
        X509Certificate2? certificate = null;
        if (parts.Length == 2 && parts[0] == _port.ToString(CultureInfo.InvariantCulture))
        {
            try
            {
                certificate = X509CertificateLoader.LoadCertificate(Convert.FromBase64String(parts[1]));
            }
            catch (Exception e) when (e is FormatException or CryptographicException)
            {
            }
        }
        if (certificate == null)
        {
            _log.Error("content server: its ready line does not name port " + _port + " and a certificate; it is stopped");
            _ready.TrySetResult(null);
            Stop();
            return;
        }
        if (!_ready.TrySetResult(certificate)) certificate.Dispose();
    }

    private void GiveUpIfNotReady()
    {
        if (Volatile.Read(ref _disposed) == 1 || !_ready.TrySetResult(null)) return;
        _log.Error($"content server did not start for {_contentDir} within {StartLimit.TotalSeconds:0} s; it is stopped");
        Stop();
    }

    // Closing its input is the request to stop; a child that does not, is killed. Asked once: the reading
    // thread (a bad ready line) and the game's end may both get here.
    private void Stop()
    {
        _stopping = true;
        if (Interlocked.Exchange(ref _inputClosed, 1) == 0)
        {
            try
            {
                _process.StandardInput.WriteLine(StopWord);
            }
            catch (IOException)
            {
                // Gone already.
            }
            finally
            {
                try
                {
                    _process.StandardInput.Close();
                }
                catch (IOException)
                {
                }
            }
        }
        try
        {
            if (!_process.WaitForExit(StopLimit))
            {
                _log.Warning($"content server: still running {StopLimit.TotalSeconds:0} s after it was asked to stop; killed");
                _process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        Stop();
        // Its last lines (the peak memory) reach the log before it closes.
        _reading.Wait(StopLimit);
        _process.Dispose();
    }
}
