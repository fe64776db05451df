using System.Diagnostics;
using LaneRunner.Game;
using LaneRunner.Game.Core;
using LaneRunner.Platform;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Bench;

/// <summary>A steady run in scene 2, headless, the built-in player steering: frames per second and bytes allocated per frame.</summary>
internal static class RunBench
{
    public static void Run(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lr-runbench-" + Environment.ProcessId);
        using var host = new GameHost(new HostOptions { FrameTime = new ManualFrameTime(), Folders = AppFolders.In(dir), Seed = 7 });
        LaneRunner.LocalServices.LocalPlatform.Install(host);
        GameSetup.Install(host, new GameSetupOptions { StartScene = 2, Autoplay = true });
        // Past the countdown and the first segment recycles, so everything the run makes is made.
        for (int i = 0; i < 900; i++) host.RunFrame();
        Steady.WarmUp warm = Steady.Reach(host.RunFrame, 1000);
        Console.WriteLine($"run: {warm}");
        var gm = GameManager.gm;
        // The reference loop is timed outside the counted bytes: what it allocates, and its own
        // compiling, are not the frames'.
        double speedBefore = MachineSpeed.NsPerStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.RunFrame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gcBefore;
        double speedAfter = MachineSpeed.NsPerStep();

        // Again, frame by frame, to tell apart the frames in which a new object is made (a power-up's
        // HUD icon, until there is a spare one to show it on) from all the others.
        long iconBytes = 0, otherBytes = 0;
        int iconFrames = 0, otherFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            int objects = host.LiveObjectCount;
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            if (host.LiveObjectCount > objects) { iconBytes += d; iconFrames++; }
            else { otherBytes += d; if (d > 0) otherFrames++; }
        }
        Console.WriteLine($"run: per frame: {iconFrames} frames made a new object ({iconBytes} bytes); all other frames {otherBytes} bytes in total, in {otherFrames} frames (lists growing to their working size)");
        var p = gm?.player;
        Console.WriteLine($"run: {frames} frames, {frames / sw.Elapsed.TotalSeconds:F0} frames/s, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, " +
                          $"{bytes / (double)frames:F2} bytes/frame allocated, {collections} gen-0 collections; " +
                          $"scene {host.Scenes.ActiveSceneIndex}, score {p?.score:F0} m, lives {p?.currentLife}, objects {host.LiveObjectCount}");
        Console.WriteLine($"run: machine: {MachineSpeed.Describe(speedBefore)} before the timed frames, {MachineSpeed.Describe(speedAfter)} after");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
