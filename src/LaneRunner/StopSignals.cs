using System.Runtime.InteropServices;

namespace LaneRunner;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (on Windows: Ctrl-C, Ctrl-Break and the console's close) ask the
/// frame loop to stop; the loop then ends the game on the main thread, keeping the player's
/// progress. A second signal while it does so is left to end the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new(3);
    private readonly ManualResetEventSlim finished = new(false);
    private volatile bool requested;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            if (signal == PosixSignal.SIGQUIT && !OperatingSystem.IsWindows()) continue;
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (requested) return;
        context.Cancel = true;
        requested = true;
        // Windows ends the process as soon as a console-close handler returns: wait for the loop.
        if (OperatingSystem.IsWindows() && context.Signal == PosixSignal.SIGHUP) finished.Wait(TimeSpan.FromSeconds(4));
    }

    /// <summary>The game has ended and kept everything.</summary>
    public void Finished() => finished.Set();

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        finished.Set();
    }
}
