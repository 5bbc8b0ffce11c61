using System;
using System.Runtime.InteropServices;

namespace Brassholm.Engine;

/// <summary>
/// Turns an interrupt or termination signal into a request the host loop reads between frames, so the run ends
/// cleanly (quit hooks, log flushed) instead of dying mid-frame.
/// </summary>
public sealed class InterruptWatch : IDisposable
{
    private readonly PosixSignalRegistration? interrupt;
    private readonly PosixSignalRegistration? terminate;
    private volatile bool requested;

    /// <summary>Starts listening for SIGINT and SIGTERM.</summary>
    public InterruptWatch()
    {
        interrupt = Register(PosixSignal.SIGINT);
        terminate = Register(PosixSignal.SIGTERM);
    }

    /// <summary>True once a signal arrived.</summary>
    public bool Requested => requested;

    /// <summary>Asks for the run to end, as a signal would.</summary>
    public void Request() => requested = true;

    /// <inheritdoc />
    public void Dispose()
    {
        interrupt?.Dispose();
        terminate?.Dispose();
    }

    private PosixSignalRegistration? Register(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                requested = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
