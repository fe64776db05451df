/*
 * Exercises the storage classes against a real temporary folder: the lock file, reads and atomic
 * writes at paths that hold something other than a regular file, the settings and save files built
 * on them, and the choice of the user's folders. xUnit makes a new instance for each test, so each
 * has its own folder, which Dispose removes with all that is in it. SpecialFiles puts a FIFO,
 * socket or folder in the way, and KindOf shows afterwards whether it is still there. The folder
 * choice takes its environment and account home from delegates, so those tests do not depend on
 * the machine's own settings.
 */
using System.Diagnostics;
using LaneRunner.Platform.Storage;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Storage;

/// <summary>The folder lock, reading what is at a data file's path, the backup step and the user's folders, in process.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Made in the initializer, so the folder exists before any test body runs; the GUID keeps
    /// tests running side by side apart.
    /// </summary>
    private readonly string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "lr-folder-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string LockPath => Path.Combine(dir, AppFolders.LockFileName);

    [Fact]
    public void The_lock_is_held_once_and_let_go_when_its_holder_closes_it()
    {
        var folders = AppFolders.In(dir);
        Assert.False(folders.Lock(create: false).Held); // nothing there yet, nothing made
        Assert.False(File.Exists(LockPath));

        // The braces decide when the lock is let go: second is disposed first, then first, and
        // only after that does the last attempt run.
        using (var first = folders.Lock(create: true))
        {
            Assert.True(first.Held);
            // The kernel's lock is per open file: a second open, even in this process, is refused.
            using var second = folders.Lock(create: true);
            Assert.True(second.Busy);
            Assert.False(second.Held);
            Assert.Null(second.Refusal);
        }
        // create: false is enough here, because letting go of the lock leaves its file in place;
        // with no file, the same call at the top was not held.
        using var again = folders.Lock(create: false);
        Assert.True(again.Held);
    }

    [Theory]
    [InlineData(SpecialFiles.Folder, "is a folder")]
    [InlineData(SpecialFiles.Fifo, "is not a regular file")]
    [InlineData(SpecialFiles.Socket, "is not a regular file")]
    [InlineData("link", "is a symbolic link")]
    public void What_is_not_a_lock_file_is_refused_at_once_naming_the_path_and_never_called_busy(string kind, string said)
    {
        // The link's target does not exist, so an open that followed the link and created the file
        // would make "elsewhere". The last assertion looks for exactly that.
        if (kind == "link") File.CreateSymbolicLink(LockPath, Path.Combine(dir, "elsewhere"));
        else SpecialFiles.Make(LockPath, kind);
        var folders = AppFolders.In(dir);

        foreach (bool create in new[] { false, true })
        {
            // A FIFO would hold an ordinary open forever; this one must come straight back.
            using var l = folders.Lock(create);
            // The three outcomes are kept apart: a busy lock has no Refusal, as the test above
            // shows, while a refused path has one and is not Busy.
            Assert.False(l.Held);
            Assert.False(l.Busy);
            Assert.Contains(LockPath, l.Refusal);
            Assert.Contains(said, l.Refusal);
        }
        Assert.False(File.Exists(Path.Combine(dir, "elsewhere")), "the lock was made through the link");
    }

    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.Socket)]
    [InlineData(SpecialFiles.Folder)]
    public void A_data_file_that_is_not_a_regular_file_is_unreadable_without_waiting_and_left_as_it_is(string kind)
    {
        string path = Path.Combine(dir, "settings.json");
        SpecialFiles.Make(path, kind);
        // Taken before anything touches the path, so the comparison at the end shows whether it
        // was replaced.
        string type = SpecialFiles.KindOf(path);

        var e = Assert.Throws<NotRegularFileException>(() => DataFiles.Real.ReadAll(path, 1024));
        Assert.Contains("settings.json", e.Message);
        // Code that catches IOException therefore handles this case as well.
        Assert.IsAssignableFrom<IOException>(e);

        // The settings store takes it as unreadable, not damaged: nothing moved, nothing written over it.
        var problems = new StorageProblems();
        var store = new SettingsStore(path, new LaneRunner.Platform.Services.GameLog(AppFolders.In(dir), null, false)) { Problems = problems };
        // 7 is the fallback passed in, returned because nothing could be read.
        Assert.Equal(7, store.GetInt("x", 7));
        // A changed value followed by a flush gives the store a reason to write, which is the
        // moment the special file could be replaced.
        store.SetInt("x", 1);
        store.FlushIfChanged();
        Assert.Equal(type, SpecialFiles.KindOf(path));
        Assert.False(Path.Exists(path + ".damaged"));
        // One problem covers both the failed read and the flush after it; the second adds no
        // further entry.
        Assert.Equal(1, problems.Count);
        Assert.Equal((SettingsStore.FileName, StorageProblem.Unreadable), problems[0]);
    }

    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.Folder)]
    public void A_backup_that_cannot_be_kept_never_holds_up_the_file_itself(string kind)
    {
        string path = Path.Combine(dir, "save.sav"), backup = path + ".bak";
        // Written without a backup path, so there is an earlier version for the next write to try
        // to keep.
        AtomicFile.Write(path, "old"u8);
        SpecialFiles.Make(backup, kind);
        string type = SpecialFiles.KindOf(backup);

        // A backup that fails is reported through the return value and not by an exception, so the
        // new content still goes in. Null means there is nothing to report.
        string? problem = AtomicFile.Write(path, "new"u8, backup);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Contains("save.sav.bak", problem);
        Assert.Equal(type, SpecialFiles.KindOf(backup));
        Assert.Empty(Directory.GetFiles(dir, "*tmp"));
        // With a backup it can keep, there is nothing to say.
        if (kind == SpecialFiles.Folder) Directory.Delete(backup);
        else File.Delete(backup);
        Assert.Null(AtomicFile.Write(path, "newer"u8, backup));
        // The backup is one version behind: "new" was in the file when "newer" was written.
        Assert.Equal("new", File.ReadAllText(backup));
    }

    [Fact]
    public void A_special_file_where_a_file_is_written_is_left_there_and_the_write_fails()
    {
        string path = Path.Combine(dir, "achievements.json");
        SpecialFiles.Make(path, SpecialFiles.Fifo);
        // Unlike a blocked backup path, a blocked target is an error, since the content has
        // nowhere to go.
        Assert.Throws<NotRegularFileException>(() => AtomicFile.Write(path, "{}"u8));
        Assert.Equal("fifo", SpecialFiles.KindOf(path));
    }

    [Fact]
    public void Settings_saved_by_an_editor_with_a_byte_order_mark_are_read_as_they_are()
    {
        string path = Path.Combine(dir, SettingsStore.FileName);
        // The first three bytes are the UTF-8 byte order mark, put in front of the JSON as raw
        // bytes. If the store took them for damage, the values would be lost and a .damaged file
        // would appear.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"music\": 4}, \"texts\": {\"lang\": \"es\"}}"u8]);
        var store = new SettingsStore(path, new LaneRunner.Platform.Services.GameLog(AppFolders.In(dir), null, false));
        Assert.Equal(4, store.GetInt("music"));
        Assert.Equal("es", store.GetText("lang"));
        Assert.False(File.Exists(path + ".damaged"));
    }

    public static TheoryData<string?, string?, string> Homes()
    {
        // GetTempPath ends with a slash on Linux; left in place, it would put a double slash into
        // the expected paths.
        string existing = Path.GetTempPath().TrimEnd('/');
        // HOME counts only when it is an absolute path to a folder that exists. Null, empty,
        // missing and relative values all fall through to the account's home, and if that is null
        // or missing too, the result is a refusal.
        return new()
        {
            // HOME, the user database's home, and the data folder (or "refused").
            { existing, null, existing + "/.local/share/Game" },
            { null, existing, existing + "/.local/share/Game" },
            { "", existing, existing + "/.local/share/Game" },
            { "/no/such/home", existing, existing + "/.local/share/Game" },
            { "relative/home", existing, existing + "/.local/share/Game" },
            { null, null, "refused" },
            { "/no/such/home", "/nonexistent", "refused" },
        };
    }

    [Theory]
    [MemberData(nameof(Homes))]
    public void The_home_folder_comes_from_home_or_the_user_database_and_never_from_where_the_game_started(string? home, string? account, string expected)
    {
        // Every other variable reads as unset, so XDG settings on the machine cannot change the
        // expected .local/share path.
        string? Env(string name) => name == "HOME" ? home : null;
        if (expected == "refused")
        {
            var e = Assert.Throws<NoHomeFolderException>(() => AppFolders.ForUser("Game", Env, () => account));
            Assert.Contains("no home folder", e.Message);
            return;
        }
        var folders = AppFolders.ForUser("Game", Env, () => account);
        Assert.Equal(expected, folders.DataDir);
        Assert.True(Path.IsPathRooted(folders.SettingsDir));
    }

    [Fact]
    public void The_user_database_gives_this_accounts_home()
    {
        // getpwuid for the account running the tests: the home that passwd names for it.
        using var p = Process.Start(new ProcessStartInfo("sh", ["-c", "getent passwd $(id -u) | cut -d: -f6"]) { RedirectStandardOutput = true })!;
        // Output is read to its end before waiting for the exit, so the child cannot get stuck on
        // a full pipe.
        string expected = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // An account with no passwd entry gives empty output, and Read is then expected to return
        // null.
        Assert.Equal(expected.Length > 0 ? expected : null, AccountHome.Read());
    }

    [Fact]
    public void With_both_xdg_folders_set_no_home_is_needed()
    {
        // HOME and the account's home are both null here, which is refused in the cases above, but
        // with both XDG folders given neither is needed.
        var folders = AppFolders.ForUser("Game", n => n switch { "XDG_DATA_HOME" => "/d", "XDG_CONFIG_HOME" => "/c", _ => null }, () => null);
        Assert.Equal("/d/Game", folders.DataDir);
        Assert.Equal("/c/Game", folders.SettingsDir);
    }

    [Fact]
    public void A_save_replaced_under_the_game_is_kept_aside_and_its_own_file_is_written_over_silently()
    {
        string path = Path.Combine(dir, "save.sav");
        var d = new LaneRunner.Game.Progress.PlayerData
        {
            coins = 506, max = [2000, 100], progress = [0, 0], currentProgress = [0, 0], reward = [200, 50],
            missionType = ["SingleRun", "FishesSingleRun"], characterCost = [0, 150, 400],
        };
        var first = LaneRunner.Game.Progress.SaveFile.Save(path, d, null, known: null);
        Assert.Null(first.ReplacedKeptAs);
        // Passing on what the last save wrote lets Save recognise the file at the path as its own
        // and write over it without keeping a copy.
        var second = LaneRunner.Game.Progress.SaveFile.Save(path, d, null, first.Written);
        Assert.Null(second.ReplacedKeptAs);

        // A restore puts another whole file in its place.
        string other = Path.Combine(dir, "restored");
        File.WriteAllText(other, "nine thousand coins");
        File.Move(other, path, overwrite: true);
        // second.Written no longer matches what is at the path, so the stranger's content is moved
        // aside before the save is written.
        var third = LaneRunner.Game.Progress.SaveFile.Save(path, d, null, second.Written);

        Assert.Equal(path + ".replaced", third.ReplacedKeptAs);
        Assert.Equal("nine thousand coins", File.ReadAllText(path + ".replaced"));
        // The save itself still went through: the 506 coins read back come from d.
        Assert.Equal(506, LaneRunner.Game.Progress.SaveFile.Load(path, _ => { }).Data?.coins);
    }
}
