using System.Diagnostics;

namespace LaneRunner.Bench;

/// <summary>
/// Time from starting the program to its first drawn frame: the program is run with --frames 1
/// (it opens the window, builds the start scene, draws one frame and quits) several times; the
/// median wall time is printed. Needs a display (run under xvfb-run).
/// </summary>
internal static class StartupBench
{
    public static void Run(int runs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "LaneRunner.dll");
        var times = new List<double>();
        for (int i = 0; i < runs + 1; i++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "lr-startup-" + Guid.NewGuid().ToString("N"));
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { dll, "--frames", "1", "--data-dir", dir }) psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            sw.Stop();
            if (p.ExitCode != 0) { Console.Error.WriteLine($"startup: the program exited with {p.ExitCode}"); return; }
            if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds); // the first run warms the disk cache
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        times.Sort();
        Console.WriteLine($"startup: start to first drawn frame (and exit), median of {runs}: {times[times.Count / 2]:F0} ms (min {times[0]:F0}, max {times[^1]:F0})");
    }
}
