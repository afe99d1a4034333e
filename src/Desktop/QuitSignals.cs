using System.Runtime.InteropServices;
using PaintArena.Engine;

namespace PaintArena.Desktop;

/// <summary>
/// A polite stop (SIGTERM, SIGINT from Ctrl+C, SIGHUP from a closed terminal) ends the run as a
/// closed window does: the frame loop stops, the game saves, and the process exits with 0. A
/// second signal while that is under way ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> m_Registrations = new();
    int m_Received;

    public static QuitSignals Install(Runtime runtime) => new(runtime);

    QuitSignals(Runtime runtime)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                m_Registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref m_Received) > 1) return;
                    context.Cancel = true;
                    runtime.QuitRequested = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose()
    {
        foreach (var r in m_Registrations) r.Dispose();
        m_Registrations.Clear();
    }
}
