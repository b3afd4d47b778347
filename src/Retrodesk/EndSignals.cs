using System.Runtime.InteropServices;

namespace Retrodesk.Host;

/// <summary>
/// Ends the program cleanly on SIGTERM, SIGINT and SIGHUP: the first one asks the running host to quit, so that
/// its windows close, the store is written out and the browser and player processes end; the exit status is
/// then 128 plus the signal's number, as a shell expects. A second signal ends the program at once.
/// </summary>
public sealed class EndSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private Action? _quit;
    private int _received;

    public EndSignals()
    {
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
            _registrations.Add(PosixSignalRegistration.Create(signal, context => Receive(context, number)));
    }

    /// <summary>The number of the first signal received, or 0.</summary>
    public int Received => Volatile.Read(ref _received);

    private void Receive(PosixSignalContext context, int number)
    {
        Action? quit;
        lock (_gate)
        {
            if (_received != 0) return; // not cancelled: the second one ends the program the default way
            _received = number;
            quit = _quit;
        }
        context.Cancel = true;
        quit?.Invoke();
    }

    /// <summary>What to call when a signal comes (at once when one has come already).</summary>
    public void OnSignal(Action quit)
    {
        bool already;
        lock (_gate)
        {
            _quit = quit;
            already = _received != 0;
        }
        if (already) quit();
    }

    /// <summary>The status to exit with: 128 plus the signal's number once one came, else <paramref name="status"/>.</summary>
    public int ExitStatus(int status) => Received != 0 ? 128 + Received : status;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
