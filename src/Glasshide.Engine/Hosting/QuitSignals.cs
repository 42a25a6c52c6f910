using System.Runtime.InteropServices;

namespace Glasshide.Engine.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal or session) end a run the way the close
/// button does: the first one only asks the frame thread to quit, which then runs the quit path and exits 0.
/// A second one is left to the system, so a run that hangs can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Action quit;
    private int received;

    private QuitSignals(Action quit) => this.quit = quit;

    /// <summary>Starts listening; <paramref name="quit"/> runs on a thread of the runtime and must only ask for the quit.</summary>
    public static QuitSignals Register(Action quit)
    {
        var s = new QuitSignals(quit);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                s.registrations.Add(PosixSignalRegistration.Create(signal, s.Handle));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        return s;
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        quit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
