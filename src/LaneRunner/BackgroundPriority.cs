using System.Runtime.InteropServices;

namespace LaneRunner;

/// <summary>
/// Lowers the calling thread's share of the processor, for work the player does not wait for: on a
/// machine with few cores it then takes only what the game's own thread and the display leave.
/// </summary>
internal static partial class BackgroundPriority
{
    // The kernel's niceness of a thread: 0 as started, 19 the least share.
    private const int Nice = 10;
    private const int PrioProcess = 0;

    /// <summary>True when the thread's niceness was raised; elsewhere than Linux, or if refused, nothing changes.</summary>
    public static bool LowerThisThread()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return SetPriority(PrioProcess, GetTid(), Nice) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // Linux schedules threads one by one: the thread's id as the process names this thread alone.
    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int prio);
}
