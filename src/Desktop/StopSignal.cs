using System.Runtime.InteropServices;

namespace Searchlight.Desktop;

/// <summary>
/// Turns Ctrl+C (SIGINT), SIGTERM, SIGHUP (the terminal closed) and SIGQUIT into a request to stop, so the frame
/// loop can finish its frame and quit cleanly (which flushes the settings) instead of the process being cut off.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] m_registrations;
    private volatile bool m_requested;

    public StopSignal()
    {
        m_registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
        ];
    }

    /// <summary>True once a stop signal has arrived; read by the loop between frames.</summary>
    public bool Requested => m_requested;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        m_requested = true;
    }

    public void Dispose()
    {
        foreach (var r in m_registrations)
        {
            r.Dispose();
        }
    }
}
