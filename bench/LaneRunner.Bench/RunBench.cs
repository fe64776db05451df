using System.Diagnostics;
using LaneRunner.Game;
using LaneRunner.Game.Core;
using LaneRunner.Platform;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Bench;

/// <summary>
/// A run in scene 2, headless, the built-in player steering, timed over the distances players
/// reach: after a warm-up of at most <see cref="WarmFrames"/> frames in runs of their own, a new
/// run is timed from just past its countdown. Frames per second and bytes allocated per frame,
/// against a reference loop timed just before and after.
/// </summary>
internal static class RunBench
{
    // Frames are timed in stretches of this many, so that one in which the run ends can be left out.
    private const int Stretch = 1000;

    // The warm-up's bound: a few minutes of play, so the code is the optimised code, and nothing
    // of what is timed lies beyond where players go.
    private const int WarmFrames = 30_000;

    public static void Run(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lr-runbench-" + Environment.ProcessId);
        int seed = 7;
        var host = NewRun(dir, seed);
        try
        {
            Steady.WarmUp warm = Steady.Reach(host.RunFrame, 1000, maxFrames: WarmFrames);
            Console.WriteLine($"run: {warm}");
            // The timed run starts afresh, as a player's does.
            host.Dispose();
            host = NewRun(dir, ++seed);
            float startScore = GameManager.gm?.player?.score ?? 0;

            // The built-in player loses his last life now and then, far into a run, and the frames
            // after that draw the end of a run, not a run: a stretch in which it ends is left out,
            // and a new run (the next seed) is begun in its place. The reference loop is timed
            // outside the counted bytes: what it allocates, and its own compiling, are not the frames'.
            double speedBefore = MachineSpeed.NsPerStep();
            long bytes = 0, ticks = 0;
            int collections = 0, timed = 0, dropped = 0, newRuns = 0;
            while (timed < frames)
            {
                if (!Running())
                {
                    host.Dispose();
                    host = NewRun(dir, ++seed);
                    newRuns++;
                    continue;
                }
                int n = Math.Min(Stretch, frames - timed);
                long before = GC.GetAllocatedBytesForCurrentThread();
                int gcBefore = GC.CollectionCount(0);
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < n; i++) host.RunFrame();
                long took = Stopwatch.GetTimestamp() - start;
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                int gcs = GC.CollectionCount(0) - gcBefore;
                if (!Running()) { dropped += n; continue; }
                (ticks, bytes, collections, timed) = (ticks + took, bytes + made, collections + gcs, timed + n);
            }
            double speedAfter = MachineSpeed.NsPerStep();
            double seconds = ticks / (double)Stopwatch.Frequency;

            // Again, frame by frame, to tell apart the frames in which a new object is made (a power-up's
            // HUD icon, until there is a spare one to show it on) from all the others.
            long iconBytes = 0, otherBytes = 0;
            int iconFrames = 0, otherFrames = 0;
            for (int i = 0; i < frames && Running(); i++)
            {
                int objects = host.LiveObjectCount;
                long b = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                long d = GC.GetAllocatedBytesForCurrentThread() - b;
                if (host.LiveObjectCount > objects) { iconBytes += d; iconFrames++; }
                else { otherBytes += d; if (d > 0) otherFrames++; }
            }
            Console.WriteLine($"run: per frame: {iconFrames} frames made a new object ({iconBytes} bytes); all other frames {otherBytes} bytes in total, in {otherFrames} frames (lists growing to their working size)");
            var p = GameManager.gm?.player;
            Console.WriteLine($"run: timed from {startScore:F0} m to {p?.score:F0} m of the run (seed {seed})");
            Console.WriteLine($"run: {timed} frames, {timed / seconds:F0} frames/s, {seconds * 1e6 / timed:F1} µs/frame, " +
                              $"{bytes / (double)timed:F2} bytes/frame allocated, {collections} gen-0 collections; " +
                              $"scene {host.Scenes.ActiveSceneIndex}, score {p?.score:F0} m, lives {p?.currentLife}, objects {host.LiveObjectCount}");
            if (newRuns > 0 || dropped > 0)
                Console.WriteLine($"run: the run ended {newRuns} time(s): {dropped} frames left out, {newRuns} new run(s) begun in its place (up to seed {seed})");
            Console.WriteLine($"run: machine: {MachineSpeed.Describe(speedBefore)} before the timed frames, {MachineSpeed.Describe(speedAfter)} after");
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // Past the countdown and the first segment recycles, so everything the run makes is made.
    private static GameHost NewRun(string dir, int seed)
    {
        var host = new GameHost(new HostOptions { FrameTime = new ManualFrameTime(), Folders = AppFolders.In(Path.Combine(dir, "seed" + seed)), Seed = seed });
        LaneRunner.LocalServices.LocalPlatform.Install(host);
        GameSetup.Install(host, new GameSetupOptions { StartScene = 2, Autoplay = true });
        for (int i = 0; i < 900; i++) host.RunFrame();
        return host;
    }

    /// <summary>Whether the runner is still running: lives left, and the run not ended.</summary>
    private static bool Running() => GameManager.gm is { m_Finished: false, player: { currentLife: > 0 } };
}
