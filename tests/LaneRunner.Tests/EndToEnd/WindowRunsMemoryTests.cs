using System.Diagnostics;
using LaneRunner.Tests.Window;
using Xunit.Abstractions;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// Run after run in a real window (start, quit to the menu, start again): what one run's scene
/// leaves on the desktop side must be given back, so resident memory stays where it was after
/// the first few runs. Part of the fault suite; LR_FULL_FAULTS=1 plays longer runs.
/// </summary>
[Collection("Window")]
public sealed class WindowRunsMemoryTests(VirtualDisplay display, ITestOutputHelper output)
{
    private static bool Full => Environment.GetEnvironmentVariable("LR_FULL_FAULTS") == "1";

    private const int Runs = 20, EarlyRun = 4;

    [Fact]
    public async Task Twenty_runs_in_the_window_leave_resident_memory_where_the_fourth_left_it()
    {
        using var kit = new ScenarioKit(display.Require(), "window-runs");
        // The full suite's runs last long enough for their segments to be placed again many times.
        int runFrames = Full ? 600 : 60;
        var lines = new List<string> { "10 click-when-shown StartRunButton" };
        for (int i = 0; i < Runs; i++)
        {
            lines.Add($"+{runFrames} click-when-shown PauseButton");
            lines.Add("+5 click-when-shown QuitButton");
            if (i < Runs - 1) lines.Add("+5 click-when-shown StartRunButton");
        }
        string script = kit.Script("runs.txt", lines.ToArray());
        string trace = kit.File("runs.jsonl");

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[]
                 {
                     ProgramRun.ProgramDll, "--data-dir", kit.DataDir, "--seed", "3", "--scene", "1", "--uncapped", "--autoplay", "--width", "800", "--height", "600",
                     "--frames", "200000", "--input", script, "--trace", trace,
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Require();
        // The JIT's own code keeps growing while it optimises; compiled once, it leaves the
        // game's memory alone to measure.
        psi.Environment["DOTNET_TieredCompilation"] = "0";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        try
        {
            // Resident memory as each run ends and the menu is back.
            var resident = new Dictionary<int, long>();
            var watch = Stopwatch.StartNew();
            while (resident.Count < 2 && !p.HasExited && watch.Elapsed < TimeSpan.FromMinutes(4))
            {
                int menus = MenusShown(trace);
                foreach (int run in new[] { EarlyRun, Runs })
                    if (menus >= run && !resident.ContainsKey(run)) resident[run] = ResidentKiB(p.Id);
                await Task.Delay(50);
            }
            // Measured: the game quits as it does when the system asks it to.
            using (var term = Process.Start("kill", ["-TERM", p.Id.ToString()])) await term.WaitForExitAsync();
            using var quit = new CancellationTokenSource(60_000);
            await p.WaitForExitAsync(quit.Token);
            string errors = await err;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{errors}");
            Assert.True(resident.Count == 2, $"the runs did not all take place: {MenusShown(trace)} menus shown\n{errors}");
            long growth = resident[Runs] - resident[EarlyRun];
            output.WriteLine($"resident after run {EarlyRun}: {resident[EarlyRun] / 1024.0:0.0} MiB, after run {Runs}: {resident[Runs] / 1024.0:0.0} MiB");
            // Each run used to leave about 2.5 MiB behind (40 MiB over these 16 runs).
            Assert.True(growth < 8 * 1024, $"resident memory grew by {growth / 1024.0:0.0} MiB from run {EarlyRun} to run {Runs}");
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }

    // The menu (scene 1) is shown once at the start and again after each run.
    private static int MenusShown(string trace)
    {
        if (!File.Exists(trace)) return 0;
        using var s = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        int n = 0;
        while (r.ReadLine() is { } line)
            if (line.Contains("\"event\":\"scene\",\"index\":1", StringComparison.Ordinal)) n++;
        return n - 1;
    }

    private static long ResidentKiB(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return 0;
    }
}
