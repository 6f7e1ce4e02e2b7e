using System.Runtime.InteropServices;

namespace Bulwark.Desktop;

/// <summary>
/// Turns Ctrl+C, a terminal hang-up and a plain kill into a request to close the window, so the game leaves the way a
/// closed window does: saving first. A second signal ends the process at once. Signals the platform does not have are
/// skipped.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public CloseSignals(Action requestClose)
    {
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // A second signal ends the process as usual, in case the loop no longer answers.
                    if (Interlocked.Exchange(ref _received, 1) == 1) return;
                    // The loop ends on its own thread; the process must not end before the save.
                    context.Cancel = true;
                    requestClose();
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
