using System.Runtime.InteropServices;

namespace Splitfire.Desktop.Platform;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP ask the main loop to stop instead of killing the process, so the
/// loop ends its frame and saves the store like any orderly exit.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    _requested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP does not exist on Windows; Ctrl+C still does.
            }
        }
    }

    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
