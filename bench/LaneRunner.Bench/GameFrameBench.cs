using System.Globalization;
using LaneRunner.Desktop;
using LaneRunner.Game;
using LaneRunner.Game.Core;
using LaneRunner.Platform;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Bench;

/// <summary>
/// Only the game's side of the render benchmark: a run's frame in the window without vsync, as one
/// figure, so that two builds of the game can be run in turn on the same machine and compared.
/// </summary>
internal static class GameFrameBench
{
    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 7;
        string dir = Path.Combine(Path.GetTempPath(), "lr-frame-bench-" + Environment.ProcessId);
        using var backend = new DesktopBackend(new DesktopOptions { VSync = false, Uncapped = true, Sound = false });
        using var host = new GameHost(new HostOptions { FrameTime = new ManualFrameTime(), Backend = backend, Folders = AppFolders.In(dir), Seed = 7 });
        GameSetup.Install(host, new GameSetupOptions { StartScene = 2, Autoplay = true });
        for (int i = 0; i < 600; i++) host.RunFrame();
        Steady.WarmUp warm = Steady.Reach(host.RunFrame, 60);
        double ms = Steady.MedianMs(host.RunFrame, 60, rounds);
        Console.WriteLine(FormattableString.Invariant($"frame: a run's frame in the window, vsync off: {ms:0.000} ms (median of {rounds} batches of 60; {warm}; {backend.LastDrawCount} draw calls)"));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
