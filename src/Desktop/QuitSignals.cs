using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP end the game the way closing the window does: the handler only asks the
/// game to quit, and the window's next frame saves, stops the content server and returns. A second
/// signal while the first is being handled gets the system's default, so a game that hangs can still be
/// stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private Action? _quit;
    private int _received;

    private QuitSignals()
    {
        foreach (var signal in Handled) _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>Starts listening; a signal before <see cref="QuitThrough"/> is kept until then.</summary>
    public static QuitSignals Listen() => new();

    /// <summary>The signal's number (2, 15, 1) once one came; 0 before.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>128 + the signal's number after a signal, as shells report it; 0 when none came.</summary>
    public int ExitCode => Received == 0 ? 0 : 128 + Received;

    /// <summary>What a signal does from now on; called at once when one came already.</summary>
    public void QuitThrough(Action quit)
    {
        lock (_gate)
        {
            _quit = quit;
            if (Received != 0) quit();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, Number(context.Signal), 0) != 0) return;
        context.Cancel = true;
        Console.Error.WriteLine($"{context.Signal}: saving and quitting");
        lock (_gate) _quit?.Invoke();
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
