using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LaneRunner;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (on Windows: Ctrl-C, Ctrl-Break and the console's close) ask the
/// frame loop to stop; the loop then ends the game on the main thread, keeping the player's
/// progress. A desktop logout or a double Ctrl-C sends a second signal at once: while the game is
/// ending, further signals wait for it (the save takes milliseconds). Only once ending has been
/// stuck for <see cref="StuckAfter"/> does a further signal end the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long ending may take before a further signal stops waiting for it.</summary>
    public static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> registrations = new(3);
    private readonly ManualResetEventSlim finished = new(false);
    private volatile bool requested;
    private long requestedAt;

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

    /// <summary>What a stop signal does, given whether one came before and how long ago.</summary>
    public enum Answer { StartEnding, WaitForEnding, EndNow }

    public static Answer Decide(bool alreadyRequested, TimeSpan sinceFirst) =>
        !alreadyRequested ? Answer.StartEnding : sinceFirst >= StuckAfter ? Answer.EndNow : Answer.WaitForEnding;

    private void OnSignal(PosixSignalContext context)
    {
        // Ended and kept: the process is on its way out with its own exit code.
        if (finished.IsSet)
        {
            context.Cancel = true;
            return;
        }
        var answer = Decide(requested, requested ? Stopwatch.GetElapsedTime(Interlocked.Read(ref requestedAt)) : TimeSpan.Zero);
        context.Cancel = true;
        switch (answer)
        {
            case Answer.StartEnding:
                Interlocked.Exchange(ref requestedAt, Stopwatch.GetTimestamp());
                requested = true;
                // Windows ends the process as soon as a console-close handler returns: wait for the loop.
                if (OperatingSystem.IsWindows() && context.Signal == PosixSignal.SIGHUP) finished.Wait(TimeSpan.FromSeconds(4));
                break;
            case Answer.EndNow:
                try { Console.Error.WriteLine($"LaneRunner: ending has been stuck for {StuckAfter.TotalSeconds:0} s; stopping at once"); }
                catch (IOException) { }
                if (OperatingSystem.IsWindows()) Environment.Exit(128 + 15);
                else _exit(128 + SignalNumber(context.Signal));
                break;
        }
    }

    private static int SignalNumber(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void _exit(int status);

    /// <summary>The game has ended and kept everything.</summary>
    public void Finished() => finished.Set();

    /// <summary>
    /// The game has ended. After a stop signal the handlers stay a few seconds more: a second
    /// signal that arrives between the end of the game and the process's exit must not turn a clean
    /// end into a kill. Otherwise (and after that, should the process live on) they are let go.
    /// </summary>
    public void Dispose()
    {
        finished.Set();
        if (!requested)
        {
            Release();
            return;
        }
        _ = Task.Delay(StuckAfter).ContinueWith(_ => Release(), TaskScheduler.Default);
    }

    private void Release()
    {
        lock (registrations)
        {
            foreach (var r in registrations) r.Dispose();
            registrations.Clear();
        }
    }
}
