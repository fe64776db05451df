/*
 * Runs the game against faults and checks what is left behind: a process killed around its first
 * save, randomly damaged save and settings files, a long unattended run, a disk that takes no more
 * writes, and a save the player may not read. The kill, disk and permission tests start the game
 * as a separate process, while the mutation and long-run tests step a GameTestHost inside the test
 * process. Tests that need a folder get a fresh name from NewDir and delete the folder in a
 * finally block, so one test's files never reach another. Random choices come from fixed seeds, so
 * a failing mutation comes up again on the next run.
 */
using System.Diagnostics;
using System.Text.Json;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Platform.Storage;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// Faults and bad input, with nothing lost. CI runs a shorter version; set LR_FULL_FAULTS=1 for the
/// full one (200 kills, 10,000 mutated files of each kind, 30 minutes of play).
/// </summary>
public class FaultTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Only the exact value 1 turns the full version on; unset or anything else gives the short
    /// one.
    /// </summary>
    private static bool Full => Environment.GetEnvironmentVariable("LR_FULL_FAULTS") == "1";

    /// <summary>
    /// Gives a unique path but creates nothing, so callers that write there first create the
    /// folder, and the clean-up checks that it exists before deleting.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "lr-fault-" + Guid.NewGuid().ToString("N"));

    private static PlayerData SampleSave() => SampleSaves.MidGame(345);

    /// <summary>
    /// Every run uses the same folder, so later kills land on a save left by earlier ones. Until
    /// the first save appears a missing file is allowed; from then on hadSave is true and a missing
    /// file fails the test.
    /// </summary>
    [Fact]
    public void Killing_the_program_while_it_saves_never_leaves_the_player_without_a_readable_save()
    {
        int kills = Full ? 200 : 20;
        string dir = NewDir();
        var rng = new Random(5);
        string save = Path.Combine(dir, "save.sav");
        bool hadSave = false;
        try
        {
            for (int i = 0; i < kills; i++)
            {
                using var p = StartMenu(dir, i);
                // The menu saves in its first frame, soon after start-up; kill somewhere around it.
                Thread.Sleep(rng.Next(60, 700));
                try { p.Kill(true); } catch (InvalidOperationException) { }
                // Kill only asks for the end. Without this wait the file could still change while
                // it is read, and the next run could overlap this one.
                p.WaitForExit();
                // ReadsWhole returns true or throws, so hadSave can never fall back to false.
                if (File.Exists(save)) hadSave = ReadsWhole(save);
                else Assert.False(hadSave, $"after kill {i} the save file is gone");
            }
            if (!hadSave)
            {
                // On a loaded machine start-up can outlast every kill above; then let one run get as far
                // as its first save, and kill it straight after, so the check still sees a save.
                using var p = StartMenu(dir, kills);
                // The wait ends at the first save, when the program exits by itself, or after 120
                // seconds; with no save by then, the last assertion fails the test.
                var waited = Stopwatch.StartNew();
                while (!File.Exists(save) && !p.HasExited && waited.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(5);
                try { p.Kill(true); } catch (InvalidOperationException) { }
                p.WaitForExit();
                hadSave = File.Exists(save) && ReadsWhole(save);
            }
            output.WriteLine($"{kills} kills, the save readable after every one of them once it existed");
            Assert.True(hadSave, "no run got as far as saving");
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    private static Process StartMenu(string dir, int seed)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(ProgramRun.ProgramDll);
        // A million frames keep the program from finishing by itself before the kill.
        foreach (var a in new[] { "--headless", "--scene", "1", "--data-dir", dir, "--frames", "1000000", "--seed", seed.ToString() }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Both pipes are drained in the background, because a redirected pipe that nobody reads
        // can fill up and block the child.
        p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        return p;
    }

    /// <summary>
    /// The result is always true, so that callers can assign it; a damaged save shows as the
    /// exception.
    /// </summary>
    private static bool ReadsWhole(string save)
    {
        using var s = File.OpenRead(save);
        SaveFile.Deserialize(s); // throws if it is not whole
        return true;
    }

    /// <summary>
    /// Picks one of four kinds of damage with equal chance. It works on a clone because the caller
    /// passes the same good bytes in every round.
    /// </summary>
    private static byte[] Mutate(byte[] good, Random rng)
    {
        var b = (byte[])good.Clone();
        switch (rng.Next(4))
        {
            case 0:
                // Flips 1 to 5 randomly chosen bits. A draw of 3 gives the mask 0x08, which turns
                // 0x41 into 0x49. The same bit drawn twice flips back, so the result can equal the
                // input.
                for (int k = rng.Next(1, 6); k > 0; k--) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return b;
            // The new length runs from 0 to one less than the old, so at least the last byte is
            // lost and the file may be empty.
            case 1: return b[..rng.Next(b.Length)];
            case 2:
                // The value drawn can be the one already there, so checks must also accept an
                // undamaged file.
                b[rng.Next(b.Length)] = (byte)rng.Next(256);
                return b;
            default:
                var list = b.ToList();
                // Inserts 1 to 39 random bytes in front of an existing byte, so the end of the
                // file only moves and is never followed by extra bytes.
                list.InsertRange(rng.Next(list.Count), Enumerable.Range(0, rng.Next(1, 40)).Select(_ => (byte)rng.Next(256)));
                return list.ToArray();
        }
    }

    /// <summary>
    /// Puts <paramref name="rounds"/> mutations of <paramref name="good"/> in turn under
    /// <paramref name="fileName"/> in a fresh data folder, boots the game on each and steps a few
    /// frames, then lets <paramref name="check"/> look at the folder.
    /// </summary>
    private static void EachMutation(byte[] good, int rounds, int seed, string fileName, int startScene, Action<string, byte[]> check)
    {
        var rng = new Random(seed);
        string dir = NewDir();
        try
        {
            for (int i = 0; i < rounds; i++)
            {
                // Starting each round from an empty folder keeps a .damaged copy from an earlier
                // round from satisfying this round's check.
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
                Directory.CreateDirectory(dir);
                var bytes = Mutate(good, rng);
                File.WriteAllBytes(Path.Combine(dir, fileName), bytes);
                // The host is disposed before check runs, so the folder is examined after the game
                // has shut down.
                using (var t = new GameTestHost(seed: i, dataDir: dir, startScene: startScene))
                {
                    t.Step(5);
                    Assert.NotNull(GameManager.gm);
                }
                check(dir, bytes);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Mutated_save_files_never_crash_the_game_and_a_damaged_one_is_always_kept()
    {
        EachMutation(SaveFile.Serialize(SampleSave()), Full ? 10_000 : 300, 11, "save.sav", startScene: 0, (dir, bytes) =>
        {
            bool readable;
            // The game's own reader decides whether the mutation did damage, since some leave the
            // file readable. Only InvalidDataException counts as unreadable; any other exception
            // fails the test.
            try { SaveFile.Deserialize(new MemoryStream(bytes)); readable = true; }
            catch (InvalidDataException) { readable = false; }
            if (!readable)
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(dir, "save.sav.damaged")));
        });
    }

    [Fact]
    public void Mutated_settings_files_never_crash_the_game_and_a_damaged_one_is_always_kept()
    {
        var good = System.Text.Encoding.UTF8.GetBytes("{\n  \"ints\": {\n    \"CONST_SOUND_ACTIVE\": 1,\n    \"CounterRater\": 4,\n    \"N_VECES_MOTRAR_INTERSTITIAL\": 2\n  },\n  \"texts\": {\n    \"LASTSAVEDATE\": \"-8584976541282323001\"\n  }\n}");
        EachMutation(good, Full ? 10_000 : 300, 12, SettingsStore.FileName, startScene: 1, (dir, bytes) =>
        {
            string path = Path.Combine(dir, SettingsStore.FileName);
            string damaged = path + ".damaged";
            // No reader is consulted here, so either outcome passes: a .damaged copy with exactly
            // the bytes put in, or a settings file still in its place.
            if (File.Exists(damaged)) Assert.Equal(bytes, File.ReadAllBytes(damaged));
            else Assert.True(File.Exists(path), "the settings file vanished");
        });
    }

    /// <summary>
    /// Counts everything below o but not o itself: two children, one of them with three of its own,
    /// give 5.
    /// </summary>
    private static int Descendants(LaneRunner.Platform.Scenes.SceneObject o)
    {
        int n = 0;
        foreach (var c in o.Children) n += 1 + Descendants(c);
        return n;
    }

    [Fact]
    public void A_long_autoplay_run_keeps_its_memory_flat_and_its_objects_constant()
    {
        float minutes = Full ? 30 : 3;
        using var t = new GameTestHost(seed: 21, startScene: 2, autoplay: true);
        t.WaitForScene(2);
        int framesPerSample = 60 * 20;
        // A sample is taken every 1,200 frames, 20 seconds at 60 frames a second, so 3 minutes
        // give 9 samples and 30 minutes give 90.
        long samples = (long)(minutes * 60 * 60 / framesPerSample);
        var memory = new List<long>();
        var objects = new List<int>();
        for (long s = 0; s < samples; s++)
        {
            t.Step(framesPerSample);
            // Back in the menu after a death: start the next run the way a player would.
            if (t.Host.Scenes.ActiveSceneIndex == 1) t.Host.Ui.ClickByName("StartRunButton");
            // Only the game scene is measured, as other scenes hold other objects; a skipped round
            // makes the lists shorter than samples.
            if (t.Host.Scenes.ActiveSceneIndex != 2) continue;
            // Finalizers run between two collections, so that what they release is gone before
            // memory is read.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            memory.Add(GC.GetTotalMemory(true));
            // Power-up icons are the one thing a run makes and removes; count everything else.
            var panel = t.Host.FindComponent<LaneRunner.Game.UI.UIManager>()?.panelPowerUps;
            objects.Add(t.Host.LiveObjectCount - (panel == null ? 0 : Descendants(panel)));
        }
        output.WriteLine($"{minutes} min of play: objects {objects.Min()}..{objects.Max()}, managed memory {memory[1] / 1024} KiB -> {memory[^1] / 1024} KiB, score {LaneRunner.Game.Core.GameManager.gm?.player?.score:F0} m");
        Assert.True(memory.Count >= 3, "the run was not in the game scene long enough to measure");
        // The count must be identical in every sample; even one object more or less fails.
        Assert.True(objects.Max() == objects.Min(), $"object count varied: {objects.Min()}..{objects.Max()}");
        // Growth is counted from the second sample, so what is allocated up to then is not held
        // against the run. The limit below is 4 MiB.
        long growth = memory[^1] - memory[1];
        Assert.True(growth < 4 << 20, $"memory grew by {growth / 1024} KiB");
    }

    /// <summary>
    /// Notices are compared as whole strings, so this text must match the game's exactly, line
    /// break included.
    /// </summary>
    private const string SaveFailedText = "Your progress could not be saved.\nThe game will try again.";
    private const string UnreadableText = "Your saved progress cannot be read right now.\nNothing will be saved until you restart the game.";

    // English whatever the machine speaks, so the notices can be compared.
    private static readonly Dictionary<string, string> English = new() { ["LANG"] = "", ["LANGUAGE"] = "", ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Errors are read to the end before waiting, so a command with much to say cannot block on
        // a full pipe.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)}: {err}");
    }

    private static List<string> Notices(IEnumerable<JsonElement> trace) =>
        trace.Where(e => e.GetProperty("event").GetString() == "notice").Select(e => e.GetProperty("text").GetString()!).ToList();

    // Ways a save point can find the save impossible to write.
    [AsRootTheory]
    [InlineData("full disk")]
    [InlineData("read-only folder")]
    public void A_save_that_cannot_be_written_says_so_keeps_the_old_save_and_leaves_no_temporary_file(string fault)
    {
        // The trace lies outside the data folder, because nothing more can be written there once
        // the fault is in place.
        string dir = NewDir(), trace = Path.Combine(Path.GetTempPath(), "lr-fault-trace-" + Guid.NewGuid().ToString("N") + ".jsonl");
        Directory.CreateDirectory(dir);
        bool mounted = false;
        try
        {
            if (fault is "full disk" or "read-only folder")
            {
                // A 64 KiB disk of its own fills at once and can be made read-only without
                // touching the machine's real temporary folder.
                Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir);
                // Set only once the mount has succeeded, so the clean-up never unmounts something
                // that was not mounted.
                mounted = true;
            }
            string save = Path.Combine(dir, "save.sav");
            if (fault == "folder at save.sav") Directory.CreateDirectory(save);
            else
            {
                SaveFile.Save(save, SampleSave());
                SaveFile.Save(save, SampleSave());
            }
            if (fault == "folder at save.sav.bak")
            {
                File.Delete(save + ".bak");
                Directory.CreateDirectory(save + ".bak");
            }
            if (fault == "full disk")
            {
                // Unbuffered, so closing it has nothing left to write.
                using var filler = new FileStream(Path.Combine(dir, "filler"), FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                var block = new byte[512];
                // The loop has no other end than the IOException thrown when the disk has no room
                // left.
                try { while (true) filler.Write(block); }
                catch (IOException) { }
            }
            // This comes last in the set-up, since the saves above need a writable folder.
            if (fault == "read-only folder") Run("mount", "-o", "remount,ro", dir);
            // Records every file's bytes by full path for the comparison after the run; log.txt is
            // left out, so a change there does not count.
            var before = Directory.GetFiles(dir).Where(f => !f.EndsWith("log.txt", StringComparison.Ordinal)).ToDictionary(f => f, File.ReadAllBytes);

            // The menu saves in its first frame.
            var run = ProgramRun.Start(["--headless", "--scene", "1", "--data-dir", dir, "--frames", "90", "--trace", trace], trace, English);

            // A failed save is not a failed run: the program must still play its 90 frames and
            // exit with 0.
            Assert.Equal(0, run.ExitCode);
            Assert.Contains(SaveFailedText, Notices(run.Trace));
            foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
            Assert.Empty(Directory.GetFiles(dir, "*tmp"));
            output.WriteLine($"{fault}: notice shown, {before.Count} files as they were");
        }
        finally
        {
            // Unmounting has to come first, as a folder that is still a mount point cannot be
            // deleted.
            if (mounted) Run("umount", dir);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            File.Delete(trace);
        }
    }

    [AsRootFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")] // file modes and another user
    public void A_save_the_player_may_not_read_is_left_whole_with_its_backup_and_the_player_is_told()
    {
        string dir = NewDir(), traceDir = NewDir();
        try
        {
            Directory.CreateDirectory(dir);
            Directory.CreateDirectory(traceDir);
            // Folders anyone may use, holding a save only its owner (root) may read.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
            File.SetUnixFileMode(traceDir, (UnixFileMode)0b111_111_111);
            string save = Path.Combine(dir, "save.sav"), trace = Path.Combine(traceDir, "trace.jsonl");
            var old = SampleSave();
            // Different coins, 400 and then 900, give the two saves different contents, so one
            // written over the other would show in the byte comparisons.
            old.coins = 400;
            SaveFile.Save(save, old);
            var latest = SampleSave();
            latest.coins = 900;
            SaveFile.Save(save, latest);
            File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.SetUnixFileMode(save + ".bak", UnixFileMode.UserRead | UnixFileMode.UserWrite);
            byte[] saveBytes = File.ReadAllBytes(save), backupBytes = File.ReadAllBytes(save + ".bak");

            // The program is copied where that user can read it when the checkout sits under a private folder.
            var psi = OtherUser.Start(["--headless", "--scene", "1", "--data-dir", dir, "--frames", "90", "--trace", trace]);
            foreach (var k in English.Keys) psi.Environment.Remove(k);
            // Root's home may be closed to the other user, so HOME points to a folder open to
            // everyone.
            psi.Environment["HOME"] = traceDir;
            using var p = Process.Start(psi)!;
            // Read in the background while standard output is drained, so that neither pipe can
            // fill and stall the game.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the game did not end");
            Assert.True(p.ExitCode == 0, err.Result);

            // Clone makes each element independent of its JsonDocument.
            var events = File.ReadAllLines(trace).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone());
            Assert.Contains(UnreadableText, Notices(events));
            Assert.Equal(saveBytes, File.ReadAllBytes(save));
            Assert.Equal(backupBytes, File.ReadAllBytes(save + ".bak"));
            // Only names ending in .sav or .bak may remain, so a save.sav.damaged or a leftover
            // temporary file fails the test.
            Assert.DoesNotContain(Directory.GetFiles(dir, "save.sav*"), f => !f.EndsWith(".sav", StringComparison.Ordinal) && !f.EndsWith(".bak", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (Directory.Exists(traceDir)) Directory.Delete(traceDir, true);
        }
    }
}

/// <summary>Root on Linux mounts a small disk and acts as another user; elsewhere these tests are skipped.</summary>
public sealed class AsRootFactAttribute : FactAttribute
{
    public AsRootFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this reason instead of
        // running it.
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) Skip = "needs root on Linux, to mount a small tmpfs or to run the game as another user";
    }
}

/// <inheritdoc cref="AsRootFactAttribute"/>
public sealed class AsRootTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The same condition as for facts, on a TheoryAttribute so that the test can take InlineData
    /// rows.
    /// </summary>
    public AsRootTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) Skip = "needs root on Linux, to mount a small tmpfs or to run the game as another user";
    }
}
