using System.Runtime.InteropServices;
using Bendgrid.Engine;

namespace Bendgrid.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a session logging out, <c>kill</c>, Ctrl+C) ask the game to quit as closing its
/// window does: the frame loop ends, everything is saved and the window library is closed. A second signal
/// while that quit is on its way is left to the system, which ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    readonly Action<string> asked;
    int caught;

    QuitSignals(Action<string> asked) => this.asked = asked;

    /// <summary>Catches the quit signals until disposed; <paramref name="asked"/> is told the first one's name, off the frame thread.</summary>
    public static QuitSignals Catch(Action<string> asked)
    {
        var s = new QuitSignals(asked);
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { s.registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{signal} is not caught here ({e.Message}); it ends the game without its exit save.");
            }
        }
        return s;
    }

    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref caught, 1) != 0) return;
        context.Cancel = true;
        asked(context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations) r.Dispose();
        registrations.Clear();
    }
}
