using System.Runtime.InteropServices;

namespace Brimtoll.Desktop.App;

/// <summary>
/// A termination signal (TERM from a logout or a service manager, INT from Ctrl+C, HUP from a closed terminal) asks
/// the program to close as its window's close button does, so the frame loop ends at its next frame and everything
/// after it runs: the built-in game server stops and its files are closed. The handler runs on a thread of its own
/// and only sets a flag that the main loop reads.
/// </summary>
internal static class TerminationSignal
{
    private static readonly List<PosixSignalRegistration> Registrations = new();
    private static volatile bool _requested;

    public static bool Requested => _requested;

    /// <summary>Takes the signals over from the runtime's default (an immediate exit); once per process.</summary>
    public static void Install()
    {
        if (Registrations.Count > 0)
            return;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                Registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _requested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no HUP; the window's close button is the way there.
            }
        }
    }
}
