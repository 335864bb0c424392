using System.Runtime.InteropServices;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Turns the system's requests to close the program (SIGTERM at shutdown, SIGHUP at a logout,
/// SIGINT from a terminal) into a quit: the signal only sets a flag, and the frame loop, on the
/// main thread, sees it and ends the session as the game's own quit does (the session-end
/// event, the analytics written, the save left whole). A second signal while the loop is still
/// busy ends the program at once, as the signal would have without us.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static int s_received;
    private readonly List<PosixSignalRegistration> _registrations = new();

    private QuitSignals()
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still work.
            }
        }
    }

    /// <summary>A close was asked for: the loop should quit as soon as it can.</summary>
    public static bool Requested => Volatile.Read(ref s_received) > 0;

    /// <summary>Starts listening; dispose to stop.</summary>
    public static QuitSignals Listen() => new();

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // The first signal is ours to handle; a second one gets the system's default.
        context.Cancel = Interlocked.Increment(ref s_received) == 1;
    }
}
