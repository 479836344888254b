using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The log of a real run: each line to the console and to "game.log" in the data folder, time-stamped,
/// UTF-8. A log over 1 MB at start is moved to "game.log.1" so the file cannot grow without end.
/// Safe to call from any thread (HTTP completions log from the pool).
/// </summary>
public sealed class FileLog : ILogSink, IDisposable
{
    public const string FileName = "game.log";
    public const long RotateBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter? _file;
    private readonly bool _console;
    private readonly Func<DateTime> _now;
    private bool _writeFailed;

    public FileLog(string dataDir, bool console = true, Func<DateTime>? now = null)
    {
        _console = console;
        _now = now ?? (() => DateTime.Now);
        FilePath = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > RotateBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot open the log file {FilePath}; logging to the console only: {e.Message}");
        }
    }

    public string FilePath { get; }

    /// <summary>Info lines on the console as well; false keeps the console to warnings and errors. The file always has every line.</summary>
    public bool InfoOnConsole { get; init; } = true;

    public void Info(string message) => Write("info", message, InfoOnConsole ? Console.Out : null);
    public void Warning(string message) => Write("warning", message, Console.Out);
    public void Error(string message) => Write("error", message, Console.Error);

    private void Write(string level, string message, TextWriter? console)
    {
        var line = $"{_now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";
        lock (_gate)
        {
            if (_console) console?.WriteLine(line);
            try
            {
                _file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk fails every line: say it once, not once a line.
                if (_console && !_writeFailed) Console.Error.WriteLine("error: log file write failed: " + e.Message);
                _writeFailed = true;
            }
        }
    }

    /// <summary>Closes the file. Never throws: a full disk must not turn the end of a run into a crash.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                if (_console && !_writeFailed) Console.Error.WriteLine("error: log file close failed: " + e.Message);
                _writeFailed = true;
            }
        }
    }
}
