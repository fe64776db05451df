using System.Diagnostics;
using System.Globalization;

namespace LaneRunner.Bench;

/// <summary>
/// Start to first drawn frame (and exit) of the game against a bare raylib window opened with the
/// same flags, built into this benchmark; runs interleaved so both meet the same machine load.
/// Peak memory: a run in scene 2 against the bare window cleared for as many frames. Needs a
/// display (run under xvfb-run).
/// </summary>
internal static class StartupBench
{
    /// <summary>Arguments: [runs] [--program PATH] (a published LaneRunner; default the build beside this one).</summary>
    public static void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 9;
        Command game = GameCommand(args);
        Command bare = BenchCommand("bare-window", "1");
        Console.WriteLine($"startup: {game.Describe}");
        var ours = new List<double>();
        var kept = new List<double>();
        var theirs = new List<double>();
        // A data folder that a first launch leaves its sound cache in, as a player's has from the
        // second launch on; every other game run starts from an empty folder, as a first launch.
        string keptDir = Path.Combine(Path.GetTempPath(), "lr-startup-kept-" + Guid.NewGuid().ToString("N"));
        // One of each first to warm the disk cache (and make the sound cache); not counted. The
        // first launch keeps its sounds once they are all made: it runs long enough for that.
        Time(game, keptDir, "--frames", "120");
        Time(game, null, "--frames", "1");
        Time(bare, null);
        for (int i = 0; i < runs; i++)
        {
            ours.Add(Time(game, null, "--frames", "1").Ms);
            kept.Add(Time(game, keptDir, "--frames", "1").Ms);
            theirs.Add(Time(bare, null).Ms);
        }
        try { Directory.Delete(keptDir, true); } catch (IOException) { }
        double a = Steady.Median(ours), k = Steady.Median(kept), b = Steady.Median(theirs);
        Console.WriteLine(FormattableString.Invariant(
            $"startup: start to first drawn frame and exit, median of {runs} interleaved runs: game {a:0} ms (min {ours.Min():0}) making its sounds, {k:0} ms (min {kept.Min():0}) taking them from the cache, bare window {b:0} ms (min {theirs.Min():0}); ratios {a / b:0.00} and {k / b:0.00} (goal <= 1.3)"));
    }

    /// <summary>Arguments: [runs] [frames] [--program PATH].</summary>
    public static void Memory(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 3;
        string frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f.ToString(CultureInfo.InvariantCulture) : "900";
        Command game = GameCommand(args);
        Command bare = BenchCommand("bare-window", frames);
        Console.WriteLine($"memory: {game.Describe}");
        var ours = new List<double>();
        var theirs = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            ours.Add(Time(game, null, "--frames", frames, "--scene", "2", "--autoplay", "--seed", "3").PeakMiB);
            theirs.Add(Time(bare, null).PeakMiB);
        }
        double a = Steady.Median(ours), b = Steady.Median(theirs);
        Console.WriteLine(FormattableString.Invariant(
            $"memory: peak resident, {frames} frames of a run against the bare window cleared as often, median of {runs} interleaved runs: game {a:0.0} MiB, bare window {b:0.0} MiB; ratio {a / b:0.00} (goal <= 1.3)"));
    }

    private sealed record Command(string File, string[] Args, string Describe);

    private static Command GameCommand(string[] args)
    {
        int at = Array.IndexOf(args, "--program");
        if (at >= 0 && at + 1 < args.Length)
        {
            string p = Path.GetFullPath(args[at + 1]);
            return p.EndsWith(".dll", StringComparison.Ordinal) ? new Command("dotnet", [p], "the game at " + p) : new Command(p, [], "the game at " + p);
        }
        string dll = Path.Combine(AppContext.BaseDirectory, "LaneRunner.dll");
        return new Command("dotnet", [dll], "the game's build beside the benchmark (JIT)");
    }

    private static Command BenchCommand(params string[] args) =>
        new("dotnet", [Path.Combine(AppContext.BaseDirectory, "LaneRunner.Bench.dll"), .. args], "bare window");

    /// <summary>Wall time of one run, and its peak resident memory as /usr/bin/time reports it; the game in <paramref name="dataDir"/>, else a new folder.</summary>
    private static (double Ms, double PeakMiB) Time(Command c, string? dataDir, params string[] extra)
    {
        string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "lr-startup-" + Guid.NewGuid().ToString("N"));
        string rss = Path.Combine(Path.GetTempPath(), "lr-rss-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-q", "-f", "%M", "-o", rss, c.File }) psi.ArgumentList.Add(a);
        foreach (var a in c.Args) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        if (c.Describe.StartsWith("the game", StringComparison.Ordinal)) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dir); }
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{c.Describe} exited with {p.ExitCode}");
        double kib = double.Parse(File.ReadAllText(rss).Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
        try
        {
            File.Delete(rss);
            if (dataDir == null) Directory.Delete(dir, true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (sw.Elapsed.TotalMilliseconds, kib / 1024);
    }
}
