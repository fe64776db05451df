using System.Diagnostics;
using System.Globalization;

namespace LaneRunner.Bench;

/// <summary>
/// Start to first drawn frame (and exit) of the game against a bare raylib window opened with the
/// same flags (bench/LaneRunner.BareWindow), each build against the bare window built the same
/// way: the JIT build beside this benchmark against the bare window's JIT build, and with
/// --program and --bare a published game against a bare window published alike (native for the
/// native package). All runs interleaved so that each pair meets the same machine load. Peak
/// memory: a run in scene 2 against the bare window cleared for as many frames. Needs a display
/// (run under xvfb-run).
/// </summary>
internal static class StartupBench
{
    /// <summary>Arguments: [runs] [--program PATH --bare PATH] (a published LaneRunner and a bare window published the same way).</summary>
    public static void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 9;
        List<Pair> pairs = Pairs(args);
        foreach (Pair p in pairs) Console.WriteLine($"startup: {p.Name}: {p.Game.Describe} against {p.Bare.Describe}");
        // Without a sound device the game makes no sounds at all; a recording (--audio-out) makes
        // them as a machine with sound would, so those launches stand for a player who hears the
        // game: one on an empty folder (a first launch, making them), one on a folder whose sound
        // cache an earlier launch left (the second launch on). The plain launch is this machine's.
        // One of each first to warm the disk cache (and make the sound cache); not counted. The
        // launch that makes the cache runs long enough to have all its sounds made.
        string wav = Path.Combine(Path.GetTempPath(), "lr-startup-" + Guid.NewGuid().ToString("N") + ".wav");
        foreach (Pair p in pairs)
        {
            Time(p.Game, p.KeptDir, "--frames", "120", "--audio-out", wav);
            Time(p.Game, null, "--frames", "1");
            Time(p.Game, null, "--frames", "1", "--audio-out", wav);
            Time(p.Bare, null);
        }
        for (int i = 0; i < runs; i++)
            foreach (Pair p in pairs)
            {
                p.Ours.Add(Time(p.Game, null, "--frames", "1").Ms);
                p.Heard.Add(Time(p.Game, null, "--frames", "1", "--audio-out", wav).Ms);
                p.Kept.Add(Time(p.Game, p.KeptDir, "--frames", "1", "--audio-out", wav).Ms);
                p.Theirs.Add(Time(p.Bare, null).Ms);
            }
        try { File.Delete(wav); } catch (IOException) { }
        foreach (Pair p in pairs)
        {
            try { Directory.Delete(p.KeptDir, true); } catch (IOException) { }
            double a = Steady.Median(p.Ours), h = Steady.Median(p.Heard), k = Steady.Median(p.Kept), b = Steady.Median(p.Theirs);
            Console.WriteLine(FormattableString.Invariant(
                $"startup: {p.Name}: start to first drawn frame and exit, median of {runs} interleaved runs: game {a:0} ms (min {p.Ours.Min():0}) on a first launch with nothing to hear; with its sounds (a recording) {h:0} ms (min {p.Heard.Min():0}) making them, {k:0} ms (min {p.Kept.Min():0}) taking them from the cache; bare window {b:0} ms (min {p.Theirs.Min():0}); ratios {a / b:0.00}, {h / b:0.00} and {k / b:0.00} (goal <= 1.3)"));
        }
    }

    /// <summary>Arguments: [runs] [frames] [--program PATH --bare PATH].</summary>
    public static void Memory(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 3;
        string frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f.ToString(CultureInfo.InvariantCulture) : "900";
        List<Pair> pairs = Pairs(args);
        foreach (Pair p in pairs) Console.WriteLine($"memory: {p.Name}: {p.Game.Describe} against {p.Bare.Describe}");
        // As this machine runs it (no sound device: no sounds made), and with a recording, which
        // makes and keeps the sounds as a machine with sound would.
        string wav = Path.Combine(Path.GetTempPath(), "lr-memory-" + Guid.NewGuid().ToString("N") + ".wav");
        for (int i = 0; i < runs; i++)
            foreach (Pair p in pairs)
            {
                p.Ours.Add(Time(p.Game, null, "--frames", frames, "--scene", "2", "--autoplay", "--seed", "3").PeakMiB);
                p.Heard.Add(Time(p.Game, null, "--frames", frames, "--scene", "2", "--autoplay", "--seed", "3", "--audio-out", wav).PeakMiB);
                p.Theirs.Add(Time(p.Bare, null, frames).PeakMiB);
            }
        try { File.Delete(wav); } catch (IOException) { }
        foreach (Pair p in pairs)
        {
            double a = Steady.Median(p.Ours), h = Steady.Median(p.Heard), b = Steady.Median(p.Theirs);
            Console.WriteLine(FormattableString.Invariant(
                $"memory: {p.Name}: peak resident, {frames} frames of a run against the bare window cleared as often, median of {runs} interleaved runs: game {a:0.0} MiB ({h:0.0} MiB with its sounds, a recording), bare window {b:0.0} MiB; ratios {a / b:0.00} and {h / b:0.00} (goal <= 1.3)"));
        }
    }

    private sealed record Command(string File, string[] Args, string Describe, bool IsGame);

    private sealed record Pair(string Name, Command Game, Command Bare)
    {
        public readonly List<double> Ours = new(), Heard = new(), Kept = new(), Theirs = new();
        public readonly string KeptDir = Path.Combine(Path.GetTempPath(), "lr-startup-kept-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>The JIT pair always; the published pair when --program and --bare are given.</summary>
    private static List<Pair> Pairs(string[] args)
    {
        string dir = AppContext.BaseDirectory;
        var pairs = new List<Pair>
        {
            new("JIT", new Command("dotnet", [Path.Combine(dir, "LaneRunner.dll")], "the game's JIT build beside the benchmark", true),
                new Command("dotnet", [Path.Combine(dir, "LaneRunner.BareWindow.dll")], "the bare window's JIT build", false)),
        };
        string? program = Option(args, "--program"), bare = Option(args, "--bare");
        if (program is null != bare is null)
            throw new ArgumentException("--program and --bare go together: a published game against a bare window published the same way");
        if (program is not null && bare is not null)
            pairs.Insert(0, new Pair("published", Published(program, "the game", true), Published(bare, "the bare window", false)));
        return pairs;
    }

    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
    }

    private static Command Published(string path, string what, bool isGame) =>
        path.EndsWith(".dll", StringComparison.Ordinal)
            ? new Command("dotnet", [path], $"{what} at {path}", isGame)
            : new Command(path, [], $"{what} at {path}", isGame);

    /// <summary>Wall time of one run, and its peak resident memory as /usr/bin/time reports it; the game in <paramref name="dataDir"/>, else a new folder.</summary>
    private static (double Ms, double PeakMiB) Time(Command c, string? dataDir, params string[] extra)
    {
        string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "lr-startup-" + Guid.NewGuid().ToString("N"));
        string rss = Path.Combine(Path.GetTempPath(), "lr-rss-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-q", "-f", "%M", "-o", rss, c.File }) psi.ArgumentList.Add(a);
        foreach (var a in c.Args) psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        if (c.IsGame) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(dir); }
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
