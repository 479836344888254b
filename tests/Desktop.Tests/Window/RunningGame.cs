using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Tests.Window;

/// <summary>The built game started in the background, for tests that signal or kill it while it runs.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private readonly string? _logPath;

    public RunningGame(params string[] args)
    {
        int dataDir = Array.IndexOf(args, "--data-dir");
        if (dataDir >= 0 && dataDir + 1 < args.Length) _logPath = Path.Combine(args[dataDir + 1], "game.log");
        _process = new Process { StartInfo = DesktopProcess.StartInfo(args) };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>
    /// Waits for <paramref name="text"/> in the game's output or its game.log (which has every line, whatever
    /// the console shows); false when the game ended or the time ran out first.
    /// </summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Seen(text)) return true;
            if (_process.HasExited) return Seen(text);
            Thread.Sleep(20);
        }
        return false;
    }

    private bool Seen(string text)
    {
        if (Output.Contains(text, StringComparison.Ordinal)) return true;
        if (_logPath == null || !File.Exists(_logPath)) return false;
        try
        {
            using var reader = new StreamReader(new FileStream(_logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Sends a signal by number (15 SIGTERM, 2 SIGINT, 1 SIGHUP, 9 SIGKILL).</summary>
    public void Signal(int number) => Assert.Equal(0, Kill(_process.Id, number));

    /// <summary>The exit code, and how long the game took to end after this call.</summary>
    public (int ExitCode, TimeSpan Took) WaitForExit(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        if (!_process.WaitForExit(timeout)) throw new TimeoutException("the game did not end:\n" + Output);
        _process.WaitForExit();
        return (_process.ExitCode, watch.Elapsed);
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
