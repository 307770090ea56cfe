using System.Runtime.InteropServices;

namespace Hush.Desktop;

/// <summary>
/// Turns the first SIGINT or SIGTERM into a request the main loop sees, so the game can raise its
/// quit event and save. A second signal is left to its default action, which ends a stuck program.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    int _count;

    public QuitSignals()
    {
        Register(PosixSignal.SIGINT);
        Register(PosixSignal.SIGTERM);
    }

    public bool Requested => Volatile.Read(ref _count) > 0;

    void Register(PosixSignal signal)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
        catch (PlatformNotSupportedException)
        {
            // Not every platform has every signal; closing the window still quits.
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _count) == 1) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
