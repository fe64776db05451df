using System.Diagnostics.Tracing;
using LaneRunner.Desktop;
using LaneRunner.Game;
using LaneRunner.Platform;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Bench;

/// <summary>
/// Where a run in the window allocates: the runtime's allocation samples (one about every
/// 100 KB) over many steady frames, by type, and the main thread's bytes a frame by quarter.
/// Needs a display. Arguments: [frames] [frames before, 600]; LR_HEADLESS=1 runs the game
/// without the window, LR_REALTIME=1 on the real clock as the program does.
/// </summary>
public static class AllocationBench
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 6000;
        string dir = Path.Combine(Path.GetTempPath(), "lr-alloc-bench-" + Environment.ProcessId);
        try
        {
            using var backend = new DesktopBackend(new DesktopOptions { VSync = false, Uncapped = true, Sound = false });
            using var host = new GameHost(Environment.GetEnvironmentVariable("LR_HEADLESS") is null
                ? new HostOptions { FrameTime = Environment.GetEnvironmentVariable("LR_REALTIME") is null ? new ManualFrameTime() : new RealFrameTime(), Backend = backend, Folders = AppFolders.In(dir), Seed = 7 }
                : new HostOptions { FrameTime = new ManualFrameTime(), Folders = AppFolders.In(dir), Seed = 7 });
            // As the program does: the file writer's thread is there before the first save.
            host.FileWriter.Start();
            GameSetup.Install(host, new GameSetupOptions { StartScene = 2, Autoplay = true });
            int warm = args.Length > 1 && int.TryParse(args[1], out int w) ? w : 600;
            for (int i = 0; i < warm; i++) host.RunFrame();
            using var listener = new Sampler();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var quarters = new List<string>();
            for (int q = 0; q < 4; q++)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames / 4; i++) host.RunFrame();
                quarters.Add($"{(GC.GetAllocatedBytesForCurrentThread() - start) / (double)(frames / 4):0.0}");
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"allocations: {frames} frames of a run in the window, {bytes / (double)frames:0.0} bytes a frame on the main thread (by quarter: {string.Join(", ", quarters)})");
            foreach (var (type, count) in listener.Counts.OrderByDescending(p => p.Value))
                Console.WriteLine($"  {count,5} samples  {type}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private sealed class Sampler : EventListener
    {
        /// <summary>
        /// Set by an initializer, which runs before the base constructor: that constructor already
        /// reports the existing event sources, so events can arrive at once.
        /// </summary>
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword at verbose level: the allocation tick.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The runtime puts a version suffix on this event's name, so only its start is
            // compared.
            if (!e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int at = e.PayloadNames.IndexOf("TypeName");
            string type = at >= 0 ? e.Payload![at] as string ?? "?" : "?";
            // Events can arrive on several threads, hence the lock.
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
