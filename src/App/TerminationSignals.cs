using System.Runtime.InteropServices;

namespace Orv.App;

/// <summary>The process's termination requests: Ctrl+C (SIGINT) and SIGTERM.</summary>
internal static class TerminationSignals
{
    /// <summary>
    /// The first request is taken over and handed to <paramref name="onTerminate"/>, so the game can end cleanly; a
    /// second one is left to the default handling and ends the process at once (a shutdown that hangs can still be
    /// stopped).
    /// </summary>
    public static IDisposable Listen(Action onTerminate)
    {
        var requested = 0;
        void OnSignal(PosixSignalContext context)
        {
            if (Interlocked.Exchange(ref requested, 1) != 0) return;
            context.Cancel = true;
            onTerminate();
        }
        return new Registrations(
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
    }

    private sealed class Registrations(params PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations) registration.Dispose();
        }
    }
}
