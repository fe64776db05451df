/*
 * Runs the game in data folders prepared to cause trouble and checks that it ends in time, says
 * what is wrong and keeps the player's progress. A test usually fills dir, starts the program,
 * follows it through its trace, stops it by signal or frame count, then reads back the exit code,
 * the notices and the save. Traces and other helpers go to a second folder, outside, so that dir
 * holds just what the case is about. Long runs are polled while they write, so the trace reader
 * has to cope with a file that is missing or cut short.
 */
using System.Diagnostics;
using System.Text.Json;
using LaneRunner.Game.Progress;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// The program against what a data folder can hold: special files where its files belong, locks
/// it cannot take, outputs aimed at its own files, signals close together, a save replaced while
/// it runs, no home and a locale the system lacks. LR_FULL_FAULTS=1 runs every kind and delay.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderFaultTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Widens the case lists: both stop signals and seven delays instead of one signal and two, and
    /// device nodes where the tests also run as root.
    /// </summary>
    private static bool Full => Environment.GetEnvironmentVariable("LR_FULL_FAULTS") == "1";
    /// <summary>
    /// On Linux a privileged process is one running as root, which is needed to make device nodes
    /// and to set up another user's lock file.
    /// </summary>
    private static bool Root => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    /// <summary>
    /// Unlike a bare name, this folder exists before the program starts, so each test can put its
    /// files there first.
    /// </summary>
    private readonly string dir = NewDir("lr-data-");
    private readonly string outside = NewDir("lr-out-");

    private static string NewDir(string prefix) => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>What a finished process wrote.</summary>
    private static string Written(Task<string> stream) => stream.Result;

    public void Dispose()
    {
        // One test leaves a link to dir inside outside. The recursive delete removes such a link
        // itself and does not follow it.
        foreach (var d in new[] { dir, outside })
            if (Directory.Exists(d)) Directory.Delete(d, true);
    }

    // English whatever the machine speaks, so the notices can be compared.
    private static readonly Dictionary<string, string> English = new() { ["LANG"] = "", ["LANGUAGE"] = "", ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };

    /// <summary>
    /// These three texts are compared whole, line break included, with the notices in the trace, so
    /// a change of wording in the game must be made here too.
    /// </summary>
    private const string SaveUnreadable = "Your saved progress cannot be read right now.\nNothing will be saved until you restart the game.";
    private const string BackupFailed = "Your progress was saved, but its backup could not be kept.";
    private const string SettingsUnreadable = "Your settings cannot be read right now.\nChanges will not be kept until you restart the game.";

    /// <summary>
    /// The coin count serves as a mark: reading it back tells which of several saves a file holds.
    /// </summary>
    private static PlayerData Sample(int coins) => SampleSaves.MidGame(coins);

    /// <summary>A save and its backup, settings, achievements, a log and its older copy, and the lock: all the game's files.</summary>
    private void FillWithGameFiles()
    {
        // The second save turns the first into the backup, so save.sav holds 345 coins and the
        // backup 300. A later reading of 345 therefore comes from the newer save.
        SaveFile.Save(Path.Combine(dir, "save.sav"), Sample(300));
        SaveFile.Save(Path.Combine(dir, "save.sav"), Sample(345));
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"ints\": {\"CONST_SOUND_ACTIVE\": 1}, \"texts\": {}}");
        File.WriteAllText(Path.Combine(dir, "achievements.json"), "{\"achievements\": {}, \"scores\": {}}");
        File.WriteAllText(Path.Combine(dir, "log.txt"), "earlier log\n");
        File.WriteAllText(Path.Combine(dir, "log.1.txt"), "older log\n");
        File.WriteAllText(Path.Combine(dir, ".lock"), "");
    }

    /// <summary>
    /// Full paths with their bytes. The log is left out because the refusal test compares its text
    /// by itself.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(dir).Where(f => Path.GetFileName(f) != "log.txt").ToDictionary(f => f, File.ReadAllBytes);

    private static void WaitFor(Func<bool> condition, SignalledRun run, string what) => run.WaitFor(condition, what, pollMs: 10);

    /// <summary>
    /// A given env replaces English instead of adding to it, so callers that pass one start from a
    /// copy of English.
    /// </summary>
    private static SignalledRun Start(IEnumerable<string> args, IDictionary<string, string>? env = null) => SignalledRun.Start(args, env ?? English);

    private static List<JsonElement> ReadTrace(string path)
    {
        var lines = new List<JsonElement>();
        // Polling starts before the program has opened its trace, so a missing file counts as no
        // lines yet.
        if (!File.Exists(path)) return lines;
        // The game still has the file open for writing, and sharing both ways lets the two go on
        // side by side.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        foreach (var line in new StreamReader(fs).ReadToEnd().Split('\n'))
        {
            if (line.Length == 0) continue;
            // The last line may be half written when it is read. It is dropped here and turns up
            // whole at a later poll. Clone frees the element from the document it was parsed in.
            try { lines.Add(JsonDocument.Parse(line).RootElement.Clone()); }
            catch (JsonException) { }
        }
        return lines;
    }

    private static IEnumerable<string> Notices(IEnumerable<JsonElement> trace) =>
        trace.Where(e => e.GetProperty("event").GetString() == "notice").Select(e => e.GetProperty("text").GetString()!);

    public static TheoryData<string, string> SpecialAtDataFiles()
    {
        // Six files times three kinds give 18 cases; with device nodes there are 24.
        var data = new TheoryData<string, string>();
        var kinds = new List<string> { SpecialFiles.Fifo, SpecialFiles.Folder, SpecialFiles.Socket };
        if (Full && Root) kinds.Add(SpecialFiles.Device);
        foreach (var file in new[] { "save.sav", "save.sav.bak", "settings.json", "achievements.json", "log.txt", ".lock" })
            foreach (var kind in kinds)
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpecialAtDataFiles))]
    public void What_is_not_a_regular_file_at_a_data_file_never_hangs_the_game_and_is_left_where_it_is(string file, string kind)
    {
        FillWithGameFiles();
        string path = Path.Combine(dir, file);
        // The name must be free before the special file can be made in its place.
        File.Delete(path);
        SpecialFiles.Make(path, kind);
        // Noted before the start and compared at the very end, which shows that the game neither
        // replaced nor removed what it found.
        string type = SpecialFiles.KindOf(path);
        string trace = Path.Combine(outside, "t.jsonl");

        // A hundred million frames will not pass within the test, so the run ends by a refusal or
        // by the signal.
        using var run = Start(["--headless", "--scene", "1", "--frames", "100000000", "--data-dir", dir, "--trace", trace]);
        if (file == ".lock")
        {
            // Never played without the lock, and never blamed on another copy.
            Assert.True(run.Process.WaitForExit(30_000), "the start hung on the lock");
            Assert.Equal(2, run.Process.ExitCode);
            var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(path, lines[0]);
            Assert.DoesNotContain("another copy", lines[0]);
            Assert.False(File.Exists(trace), "the refused copy wrote its trace");
        }
        else
        {
            // The menu has saved by its first state line; then a signal must still end the game.
            WaitFor(() => ReadTrace(trace).Any(e => e.GetProperty("event").GetString() == "state"), run, "the menu");
            Assert.Equal(0, run.Signal(SignalledRun.SigTerm));
            Assert.True(run.Process.WaitForExit(5_000), "the game did not end on SIGTERM");
            Assert.Equal(0, run.Process.ExitCode);
            var notices = Notices(ReadTrace(trace)).ToList();
            // Achievements and the log have no notice to expect. A log that cannot be written is
            // looked for on standard error instead, and for the achievements the clean end and the
            // untouched save are the test.
            string? told = file switch
            {
                "save.sav" => SaveUnreadable,
                "save.sav.bak" => BackupFailed,
                "settings.json" => SettingsUnreadable,
                _ => null,
            };
            if (told != null) Assert.Contains(told, notices);
            if (file == "log.txt") Assert.Contains("log.txt", run.StdErr);
            // Trouble at any other file must not cost the save: it still loads with its 345 coins.
            // With save.sav itself replaced there is nothing to load.
            if (file != "save.sav") Assert.Equal(345, SaveFile.Load(Path.Combine(dir, "save.sav"), _ => { }).Data?.coins);
        }
        Assert.Equal(type, SpecialFiles.KindOf(path));
        output.WriteLine($"{kind} at {file}: ended, left as {type}");
    }

    public static TheoryData<string, string> OwnFilesAsOutputs()
    {
        // Two options times ten targets. The last two spell save.sav in other ways, with a dot
        // segment and through a link, so comparing the path's text alone would not catch them.
        // sounds.cache does not exist beforehand and must be refused all the same.
        var data = new TheoryData<string, string>();
        foreach (var option in new[] { "--trace", "--screenshot" })
            foreach (var file in new[] { "save.sav", "save.sav.bak", "settings.json", "achievements.json", "log.txt", "log.1.txt", ".lock", "sounds.cache", "./save.sav", "link/save.sav" })
                data.Add(option, file);
        return data;
    }

    [Theory]
    [MemberData(nameof(OwnFilesAsOutputs))]
    public void An_output_aimed_at_one_of_the_games_own_files_is_refused_before_anything_is_written(string option, string file)
    {
        FillWithGameFiles();
        // The same folder reached through a link elsewhere.
        File.CreateSymbolicLink(Path.Combine(outside, "link"), dir);
        string target = file.StartsWith("link/", StringComparison.Ordinal) ? Path.Combine(outside, file) : Path.Combine(dir, file);
        var before = Snapshot();

        var run = ProgramRun.Start(["--headless", "--scene", "1", "--frames", "30", "--data-dir", dir, option, target]);

        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(option, lines[0]);
        Assert.Contains("the game's own", lines[0]);
        // The same set of names as before also shows that no new file, such as sounds.cache, was
        // made.
        Assert.Equal(before.Keys.Order(), Snapshot().Keys.Order());
        foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
        Assert.Equal("earlier log\n", File.ReadAllText(Path.Combine(dir, "log.txt")));
    }

    public static TheoryData<int, int> SignalPairs()
    {
        // Two cases by default, SIGTERM at 1 and 30 ms; the full set has two signals times seven
        // delays, 14 cases.
        var data = new TheoryData<int, int>();
        int[] delays = Full ? [1, 2, 5, 10, 15, 20, 30] : [1, 30];
        foreach (int signal in Full ? new[] { SignalledRun.SigTerm, SignalledRun.SigInt } : [SignalledRun.SigTerm])
            foreach (int ms in delays)
                data.Add(signal, ms);
        return data;
    }

    [Theory]
    [MemberData(nameof(SignalPairs))]
    public void A_second_stop_signal_soon_after_the_first_waits_for_the_coins_to_be_banked(int signal, int msApart)
    {
        string trace = Path.Combine(outside, "t.jsonl");
        using var run = Start(["--headless", "--scene", "2", "--autoplay", "--seed", "4", "--frames", "100000000", "--data-dir", dir, "--trace", trace]);
        int seen = 0;
        WaitFor(() =>
        {
            // The newest state line gives the coins so far, and before the first one the count is
            // 0. The game plays on between this reading and the signal, so seen is a lower bound.
            var states = ReadTrace(trace).Where(e => e.GetProperty("event").GetString() == "state").ToList();
            seen = states.Count > 0 ? SignalledRun.Coins(states[^1]) : 0;
            return seen >= 20;
        }, run, "20 coins");

        Assert.Equal(0, run.Signal(signal));
        Thread.Sleep(msApart);
        // The game may have ended and kept everything already; then there is nothing left to signal.
        run.Signal(signal);
        // Three seconds cover both signals and the saving, so an end that hangs on the second
        // signal fails here.
        Assert.True(run.Process.WaitForExit(3_000), "the program did not end within 3 s of the signals");

        Assert.Equal(0, run.Process.ExitCode);
        var save = SaveFile.Load(Path.Combine(dir, "save.sav"), _ => { });
        // A save that is missing or unreadable makes the left side null, and a comparison with
        // null is false, so that fails as well.
        Assert.True(save.Data?.coins >= seen, $"the save holds {save.Data?.coins} coins, the run had {seen}");
        // The exit line closes the trace, so the second signal did not cut the ending short.
        Assert.Equal("exit", ReadTrace(trace)[^1].GetProperty("event").GetString());
    }

    [Fact]
    public void A_save_put_in_place_during_a_run_is_kept_aside_and_the_run_is_still_saved()
    {
        string save = Path.Combine(dir, "save.sav"), trace = Path.Combine(outside, "t.jsonl");
        // The run starts from 100 coins, so what it banks comes on top of them.
        SaveFile.Save(save, Sample(100));
        using var run = Start(["--headless", "--scene", "2", "--autoplay", "--seed", "4", "--frames", "100000000", "--data-dir", dir, "--trace", trace]);
        int seen = 0;
        WaitFor(() =>
        {
            var states = ReadTrace(trace).Where(e => e.GetProperty("event").GetString() == "state").ToList();
            seen = states.Count > 0 ? SignalledRun.Coins(states[^1]) : 0;
            return seen >= 20;
        }, run, "20 coins");

        // A restore from a backup: a whole file renamed into place.
        string restored = Path.Combine(outside, "restore.sav");
        // Written in full elsewhere first, then renamed over the save, so the game can never meet
        // half a file. The 9000 coins mark it as the restored one.
        SaveFile.Save(restored, Sample(9000));
        File.Move(restored, save, overwrite: true);
        Assert.Equal(0, run.Signal(SignalledRun.SigTerm));
        Assert.True(run.Process.WaitForExit(5_000), "the game did not end");

        Assert.Equal(0, run.Process.ExitCode);
        // The restored file was moved aside and not overwritten, so the player can still get back
        // to it.
        Assert.Equal(9000, SaveFile.Load(save + ".replaced", _ => { }).Data?.coins);
        int banked = SaveFile.Load(save, _ => { }).Data!.coins;
        // With 20 coins seen, the save must hold at least 120: the run's own total, counted from
        // the save it loaded.
        Assert.True(banked >= 100 + seen, $"the save holds {banked} coins, the run had {seen} over 100");
        // The game ended with that save, so the notice had no frame left to show in; the log says it.
        Assert.Contains(ReadTrace(trace), e => e.GetProperty("event").GetString() == "log" && e.GetProperty("text").GetString()!.Contains("kept as save.sav.replaced"));
    }

    public static TheoryData<string> LocksNotToBeHad()
    {
        var data = new TheoryData<string> { "folder", "runtime file locking off" };
        // Making a file that another user cannot open, and then running the game as that user,
        // takes root.
        if (Root) data.Add("another user's unreadable file");
        return data;
    }

    [Theory]
    [MemberData(nameof(LocksNotToBeHad))]
    public void The_lock_holds_whatever_is_at_it_and_a_refusal_says_what_is_wrong(string fault)
    {
        string lockPath = Path.Combine(dir, ".lock");
        // A copy, because English is shared by the tests and must not pick up this variable.
        var env = new Dictionary<string, string>(English);
        if (fault == "runtime file locking off")
        {
            // The lock is the kernel's own: the runtime's switch for its sharing emulation changes nothing.
            env["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
            using var first = Start(["--headless", "--scene", "1", "--frames", "100000000", "--data-dir", dir], env);
            // Once the first copy has saved it is past its lock, so the second is sure to be the
            // one refused. Started together, either might win.
            WaitFor(() => File.Exists(Path.Combine(dir, "save.sav")), first, "the first copy's save");
            using var second = Start(["--headless", "--scene", "1", "--frames", "30", "--data-dir", dir], env);
            Assert.True(second.Process.WaitForExit(30_000));
            Assert.Equal(2, second.Process.ExitCode);
            Assert.Contains("another copy", second.StdErr);
            // The checks at the end expect no save and no mention of another copy, the opposite of
            // this case.
            return;
        }
        ProcessStartInfo psi;
        if (fault == "folder")
        {
            Directory.CreateDirectory(lockPath);
            psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ProgramRun.ProgramDll, "--headless", "--scene", "1", "--frames", "30", "--data-dir", dir }) psi.ArgumentList.Add(a);
        }
        else
        {
            // Root's lock file that nobody else may open, in a folder anyone may use.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
            // Root can open a file whatever its mode, so mode 000 only bites because the game is
            // started as another user. The folder itself is open to everyone, which leaves the
            // lock file as the one obstacle.
            File.WriteAllText(lockPath, "");
            File.SetUnixFileMode(lockPath, UnixFileMode.None);
            psi = OtherUser.Start(["--headless", "--scene", "1", "--frames", "30", "--data-dir", dir]);
            // A home folder that exists, so that a missing one cannot be the reason for the
            // refusal.
            psi.Environment["HOME"] = outside;
        }
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading one
        // after the other could block both sides once the second pipe is full.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "the start hung");

        Assert.Equal(2, p.ExitCode);
        var lines = Written(err).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(lockPath, lines[0]);
        // The message must point at the lock file; blaming another running copy would send the
        // player looking for something that is not there.
        Assert.DoesNotContain("another copy", lines[0]);
        Assert.False(File.Exists(Path.Combine(dir, "save.sav")), "a copy played without the lock");
    }

    public static TheoryData<string> Homes() => new() { "unset", "empty", "a missing folder" };

    [AsRootTheory]
    [MemberData(nameof(Homes))]
    public void Without_a_home_the_game_refuses_in_one_line_and_writes_nothing_where_it_was_started(string home)
    {
        // Nobody's home in the user database is a folder that does not exist.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        var psi = OtherUser.Start(["--headless", "--frames", "5"]);
        psi.WorkingDirectory = dir;
        // With the XDG variables gone too, only HOME is left to name a folder. The "unset" case
        // needs nothing more than this.
        foreach (var k in new[] { "HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME" }) psi.Environment.Remove(k);
        if (home == "empty") psi.Environment["HOME"] = "";
        if (home == "a missing folder") psi.Environment["HOME"] = Path.Combine(outside, "gone");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));

        Assert.Equal(2, p.ExitCode);
        var lines = Written(err).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no home folder", lines[0]);
        Assert.Empty(Directory.GetFileSystemEntries(dir));
        // A home that does not exist must not be created either.
        Assert.False(Directory.Exists(Path.Combine(outside, "gone")));
    }

    public static TheoryData<string, string> BadLocales() => new()
    {
        { "LANG", "xx_INVALID" }, { "LC_ALL", "xx_INVALID" }, { "LC_ALL", "." }, { "LANG", "@" }, { "LC_MESSAGES", "e" },
    };

    [Theory]
    [MemberData(nameof(BadLocales))]
    public void A_locale_the_system_lacks_starts_the_game_in_english(string variable, string value)
    {
        // The copy keeps the other locale variables empty, which counts as unset, so the bad value
        // is the one in force.
        var env = new Dictionary<string, string>(English) { [variable] = value };
        // The shortest start there is: a locale problem that stops the runtime would show here,
        // before any data folder is involved.
        var version = ProgramRun.Start(["--version"], env: env);
        Assert.Equal(0, version.ExitCode);
        Assert.StartsWith("LaneRunner ", version.StdOut);

        // A folder at the settings raises a notice: its language shows the game's.
        Directory.CreateDirectory(Path.Combine(dir, "settings.json"));
        string trace = Path.Combine(outside, "t.jsonl");
        var run = ProgramRun.Start(["--headless", "--scene", "0", "--frames", "60", "--data-dir", dir, "--trace", trace], trace, env);
        Assert.True(run.ExitCode == 0, run.StdErr);
        // The unknown locale must pass without a word, so no warning may reach standard error.
        Assert.Equal("", run.StdErr);
        Assert.Contains(SettingsUnreadable, Notices(run.Trace));
    }
}
