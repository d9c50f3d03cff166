using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Engine.Desktop;

/// <summary>
/// Catches SIGINT and SIGTERM so the game can save before it ends: the default termination is cancelled
/// and a flag is raised that the main loop reads (the handlers run on another thread).
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration m_interrupt;
    private readonly PosixSignalRegistration m_terminate;
    private int m_received;

    public QuitSignals()
    {
        m_interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
        m_terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
    }

    /// <summary>True once a quit signal arrived.</summary>
    public bool IsReceived => Volatile.Read(ref m_received) != 0;

    public void Dispose()
    {
        m_interrupt.Dispose();
        m_terminate.Dispose();
    }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref m_received, 1);
    }
}
