/*
 * Runs the built program as a child process and checks what it leaves behind when it is signalled,
 * killed, started twice, pointed at unusual paths or out of disk space. Tests that must act while
 * the program runs use `Start` and poll the trace or the data folder through `WaitFor`; the others
 * use `ProgramRun.Start`, which returns once the program has ended. Each test judges exit code,
 * error output and the files in `dir`, while `outside` holds what the program must leave alone.
 * The full-disk theory mounts a tiny tmpfs over `dir`, so `RootTheoryAttribute` first probes
 * whether that is possible and skips it otherwise.
 */
using System.Diagnostics;
using System.Text.Json;
using LaneRunner.Game.Progress;
using LaneRunner.Platform.Storage;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>The program ended from outside, two copies on one folder, odd output paths and a full disk.</summary>
public class ProcessFaultTests : IDisposable
{
    /// <summary>
    /// The constructor leaves this folder unmade, because one test asserts that a refused start
    /// never creates it. Tests that need something in it beforehand create it themselves.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-proc-" + Guid.NewGuid().ToString("N"));
    private readonly string outside = Path.Combine(Path.GetTempPath(), "lr-outside-" + Guid.NewGuid().ToString("N"));

    public ProcessFaultTests() => Directory.CreateDirectory(outside);

    /// <summary>
    /// `dir` may never have come into being, hence the check; `outside` exists from the constructor
    /// on.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.Delete(outside, true);
    }

    private static void WaitFor(Func<bool> condition, SignalledRun run, string what) => run.WaitFor(condition, what, pollMs: 20);

    private static SignalledRun Start(params string[] args) => SignalledRun.Start(args);

    /// <summary>
    /// Safe to call while the program is still writing: the file is opened with write sharing, and
    /// a missing file gives an empty list. A line that does not parse, such as one caught half
    /// written, becomes a default element whose `ValueKind` is `Undefined`, so callers can either
    /// filter it out or assert that there is none.
    /// </summary>
    private static List<JsonElement> ReadTrace(string path)
    {
        var lines = new List<JsonElement>();
        if (!File.Exists(path)) return lines;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var text = new StreamReader(fs).ReadToEnd();
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            try { lines.Add(JsonDocument.Parse(line).RootElement.Clone()); }
            catch (JsonException) { lines.Add(default); }
        }
        return lines;
    }

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    [InlineData(1)]  // SIGHUP
    public void A_stop_signal_mid_run_banks_the_coins_and_ends_cleanly_within_two_seconds(int signal)
    {
        string trace = Path.Combine(dir, "t.jsonl");
        using var run = Start("--headless", "--scene", "2", "--autoplay", "--seed", "4", "--frames", "100000000", "--data-dir", dir, "--trace", trace);
        int seen = 0;
        // Half-written lines have to be filtered out first, since `GetProperty` throws on an
        // undefined element. `seen` keeps the coins of the newest state line and is compared with
        // the save later.
        WaitFor(() =>
        {
            var states = ReadTrace(trace).Where(e => e.ValueKind == JsonValueKind.Object && e.GetProperty("event").GetString() == "state").ToList();
            seen = states.Count > 0 ? SignalledRun.Coins(states[^1]) : 0;
            return seen >= 20;
        }, run, "20 coins");

        Assert.Equal(0, run.Signal(signal));
        Assert.True(run.EndsWithin(2000), "the program did not end within 2 s of the signal");
        Assert.Equal(0, run.Process.ExitCode);

        var save = SaveFile.Load(Path.Combine(dir, "save.sav"), _ => { });
        Assert.NotNull(save.Data);
        // At least, not exactly: the run goes on between the last poll and the signal, so more
        // coins may have been banked than were seen.
        Assert.True(save.Data.coins >= seen, $"the save holds {save.Data.coins} coins, the run had {seen}");
        var lines = ReadTrace(trace);
        // The program has ended by now, so an undefined element here is a line that was cut off,
        // not one still being written.
        Assert.All(lines, l => Assert.Equal(JsonValueKind.Object, l.ValueKind));
        Assert.Equal("exit", lines[^1].GetProperty("event").GetString());
        int lastShown = SignalledRun.Coins(lines.Last(l => l.GetProperty("event").GetString() == "state"));
        Assert.True(save.Data.coins >= lastShown, $"the save holds {save.Data.coins} coins, the last state line showed {lastShown}");
    }

    [Fact]
    public void A_second_copy_on_a_held_folder_is_refused_and_a_crashed_copy_holds_nothing()
    {
        // Kept out of the data folder, so that a trace written by the refused copy shows up by
        // itself and not as a change in the snapshot.
        string trace = Path.Combine(outside, "second.jsonl");
        using (var first = Start("--headless", "--scene", "1", "--frames", "100000000", "--data-dir", dir))
        {
            // Nothing can hear a headless run without a recording, so it makes and keeps no sounds.
            WaitFor(() => File.Exists(Path.Combine(dir, "save.sav")), first, "the menu's first save");
            // The menu writes its settings shortly after its save; wait until the folder is quiet.
            string before = Snapshot();
            // Compares two snapshots taken at least 300 ms apart and moves `before` forward each
            // time. When the wait ends, `before` is the quiet state that the check after the
            // second start relies on.
            WaitFor(() => { Thread.Sleep(300); string now = Snapshot(); bool quiet = now == before; before = now; return quiet; }, first, "a quiet data folder");

            var second = ProgramRun.Start(["--headless", "--scene", "1", "--frames", "30", "--data-dir", dir, "--trace", trace]);
            Assert.Equal(2, second.ExitCode);
            var lines = second.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("another copy", lines[0]);
            Assert.False(File.Exists(trace), "the refused copy wrote its trace");
            Assert.Equal(before, Snapshot());
            // The snapshot leaves the log out, so it is checked here: a single start line means
            // the refused copy did not log a start of its own. The first copy still has the file
            // open, hence the write sharing.
            using (var log = new FileStream(Path.Combine(dir, "log.txt"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                Assert.Single(new StreamReader(log).ReadToEnd().Split('\n'), l => l.Contains("started, data folder"));

            // A crash, not a clean end: the lock must go with the process.
            first.Process.Kill(true);
            // `Kill` only asks for the end; without this wait the third copy could start while the
            // lock is still held.
            first.Process.WaitForExit();
        }
        var third = ProgramRun.Start(["--headless", "--scene", "1", "--frames", "30", "--data-dir", dir]);
        Assert.Equal(0, third.ExitCode);
    }

    // The lock file cannot be opened while it is held (it is empty anyway); the first copy goes on logging.
    // The running copy may rename a temporary file between the listing and the read, or still hold
    // it open as it writes it (the file is its alone until then): look again.
    private string Snapshot()
    {
        // Leaves only by the return or by an exception. Attempts 0 to 19 swallow an `IOException`
        // and sleep 20 ms; on attempt 20 the filter is false and the exception reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                // One line of name and content hash per file, sorted because the listing order is
                // not guaranteed. An added, renamed or changed file therefore alters the string;
                // subfolders are not looked into.
                return string.Join("\n", Directory.GetFiles(dir).Where(f => Path.GetFileName(f) is not (".lock" or "log.txt")).Order().Select(f =>
                    Path.GetFileName(f) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));
            }
            catch (IOException) when (attempt < 20) { Thread.Sleep(20); }
        }
    }

    public static TheoryData<string, string> OddTargets => new()
    {
        { "--screenshot", "device" }, { "--trace", "device" },
        { "--screenshot", "link" }, { "--trace", "link" },
        { "--screenshot", "dangling link" }, { "--trace", "dangling link" },
        { "--screenshot", "folder" }, { "--trace", "folder" },
    };

    [Theory]
    [MemberData(nameof(OddTargets))]
    public void Output_paths_that_are_not_a_plain_file_are_refused_before_anything_is_written(string option, string kind)
    {
        string victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Both link kinds share the path `out.png`, and the link itself is made just below.
        // `/dev/full` is a device on which every write fails for lack of space.
        string target = kind switch
        {
            "device" => "/dev/full",
            "folder" => outside,
            _ => Path.Combine(outside, "out.png"),
        };
        if (kind == "link") File.CreateSymbolicLink(target, victim);
        // The parent folder `nowhere` does not exist either, so the link leads to nothing.
        if (kind == "dangling link") File.CreateSymbolicLink(target, Path.Combine(outside, "nowhere", "x"));

        var run = ProgramRun.Start(["--headless", "--frames", "5", "--data-dir", dir, option, target]);

        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(option, lines[0]);
        // `dir` was never created by the test, so its absence shows that the refusal came before
        // the program set up its data folder.
        Assert.False(Directory.Exists(dir), "the data folder was created");
        Assert.Equal("keep me", File.ReadAllText(victim));
        if (kind == "device") Assert.Equal(PathKind.Other, FileKind.Of("/dev/full"));
        // The link must still be a link: neither removed nor replaced by a plain file.
        if (kind.Contains("link")) Assert.NotNull(new FileInfo(target).LinkTarget);
    }

    [Fact]
    public void A_planted_link_at_the_log_is_never_followed_and_the_game_goes_on()
    {
        Directory.CreateDirectory(dir);
        string victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(dir, "log.txt"), victim);

        var run = ProgramRun.Start(["--headless", "--scene", "1", "--frames", "30", "--data-dir", dir]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Single(run.StdErr.Split('\n'), l => l.Contains("log.txt is a symbolic link"));
        Assert.True(File.Exists(Path.Combine(dir, "save.sav")), "the game did not go on to the menu's save");
    }

    /// <summary>
    /// With 0 the disk is full from the start; with 6 KB some writes succeed first, so files can
    /// fail partway through.
    /// </summary>
    [RootTheory]
    [InlineData(0)]
    [InlineData(6 * 1024)]
    public void A_full_disk_never_crashes_and_each_kind_of_file_says_so_at_most_once(int roomLeft)
    {
        Directory.CreateDirectory(dir);
        // The mount covers `dir`, so the folder must exist before it and everything written
        // afterwards lands on the 64 KB disk.
        Assert.Equal(0, Process.Start("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", dir])!.WaitForExitAndCode());
        try
        {
            var old = SampleSaves.MidGame(900);
            string save = Path.Combine(dir, "save.sav");
            // The old save goes in before the filler, while there is still room for it.
            File.WriteAllBytes(save, SaveFile.Serialize(old));
            byte[] oldBytes = File.ReadAllBytes(save);
            Fill(Path.Combine(dir, "filler"), roomLeft);

            string trace = Path.Combine(dir, "t.jsonl");
            var run = ProgramRun.Start(["--headless", "--scene", "1", "--frames", "3000", "--data-dir", dir,
                "--trace", trace, "--screenshot", Path.Combine(dir, "shot.png")]);

            // The trace and the screenshot asked for could not be made: the exit code says so.
            Assert.Equal(GameProgram.OutputFailedExitCode, run.ExitCode);
            Assert.DoesNotContain("Unhandled", run.StdErr);
            var lines = run.StdErr.Split('\n');
            foreach (var file in new[] { "log.txt", "trace", "screenshot" })
                Assert.True(lines.Count(l => l.Contains(file) && l.Contains("could not be written")) <= 1, $"{file} failed more than once:\n{run.StdErr}");
            // The disk filled mid-line: the trace still ends on a whole line.
            Assert.All(ReadTrace(trace), l => Assert.Equal(JsonValueKind.Object, l.ValueKind));
            var kept = SaveFile.Load(save, _ => { });
            Assert.Equal(900, kept.Data?.coins);
            // Either the old save is untouched byte for byte, or a new one replaced it and loads
            // from the save file itself. The coins alone would not tell, as they could have come
            // from elsewhere.
            Assert.True(File.ReadAllBytes(save).SequenceEqual(oldBytes) || kept.Source == LoadSource.SaveFile);
        }
        finally
        {
            // Has to happen before `Dispose`, which could not delete a folder that is still a
            // mount point.
            Process.Start("umount", [dir])!.WaitForExit();
        }
    }

    /// <summary>Fills the disk, then gives back about <paramref name="roomLeft"/> bytes.</summary>
    private static void Fill(string path, int roomLeft)
    {
        // With no buffer each block goes straight to the file system, so a full disk is reported
        // inside the loop and not when the stream is closed.
        using (var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            var block = new byte[1024];
            try { while (true) fs.Write(block); }
            catch (IOException) { }
        }
        // Shortening the filler frees the space: one that reached 60 KB is cut to 54 KB for
        // `roomLeft` 6144. `Math.Max` keeps a filler smaller than that from getting a negative
        // length.
        if (roomLeft > 0)
            using (var fs = new FileStream(path, FileMode.Open, FileAccess.Write))
                fs.SetLength(Math.Max(0, fs.Length - roomLeft));
    }
}

/// <summary>A theory that needs root and a machine that lets it mount a small tmpfs; skipped with the reason otherwise.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Null means the theory can run. The probe is done once, on first use, and its answer is
    /// shared by every use of the attribute. It really mounts, because being root does not
    /// guarantee the right to do so, in a container for instance.
    /// </summary>
    private static readonly Lazy<string?> whyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "mounting a small tmpfs needs Linux";
        if (Environment.UserName != "root") return "mounting a small tmpfs needs root";
        string probe = Path.Combine(Path.GetTempPath(), "lr-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", probe]) { RedirectStandardError = true })!;
            p.WaitForExit();
            if (p.ExitCode != 0) return "this machine does not let the tests mount a tmpfs";
            // Unmounting comes before the `finally`, which can only remove the probe folder once
            // it is no longer a mount point.
            Process.Start("umount", [probe])!.WaitForExit();
            return null;
        }
        catch (System.ComponentModel.Win32Exception) { return "no mount command here"; }
        finally { Directory.Delete(probe); }
    });

    public RootTheoryAttribute()
    {
        // Null does not match the pattern, so `Skip` stays unset and the theory runs.
        if (whyNot.Value is string reason) Skip = reason;
    }
}

internal static class ProcessExtensions
{
    /// <summary>
    /// Lets a command be started, awaited and checked in one expression.
    /// </summary>
    public static int WaitForExitAndCode(this Process p)
    {
        p.WaitForExit();
        return p.ExitCode;
    }
}
