using System.Runtime.InteropServices;

namespace Brassveil.Desktop;

/// <summary>
/// Turns a termination or interrupt signal (Ctrl+C, a process manager's stop) into a request the
/// frame loop sees, so the run ends after its frame and still writes what it was asked to.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool requested;

    public StopSignal()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    public bool Requested => requested;

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the loop is winding down ends the process as usual.
        context.Cancel = !requested;
        requested = true;
    }
}
