/*
 * Subscribes once to the process-wide events for unhandled and unobserved task errors, and writes
 * both to the log given last.
 */
using LaneRunner.Platform.Services;

namespace LaneRunner;

/// <summary>Errors that nothing caught, on any thread, reach log.txt with their stack trace.</summary>
internal static class UnhandledErrors
{
    private static GameLog? log;
    private static int installed;

    public static void LogTo(GameLog? target)
    {
        log = target;
        // The handlers read the field when they fire, so a later call only swaps the log;
        // subscribing again would write an error twice.
        if (target == null || Interlocked.Exchange(ref installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            log?.WriteCrash("unhandled error, the game ends", e.ExceptionObject as Exception);
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            log?.WriteCrash("error in background work", e.Exception);
            e.SetObserved();
        };
    }
}
