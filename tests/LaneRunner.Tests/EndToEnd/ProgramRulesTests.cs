/*
 * Calls the program's decisions directly, without starting a child process. One theory feeds
 * `StopSignals.Decide` the time since the first signal; the other tests ask
 * `GameProgram.GameFileAt` which of the game's files a path would hit, with null for none. Those
 * work on real files under `dir`, since links and relative parts matter.
 */
using LaneRunner.Platform.Storage;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>The program's own rules, in process: stop signals while ending, and which outputs would land on the game's files.</summary>
public sealed class ProgramRulesTests : IDisposable
{
    private readonly string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "lr-rules-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The first signal starts the ending. Later ones wait while it is still young, 4,900 ms in
    /// these rows, and force the end from 5,000 ms on.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "StartEnding")]
    [InlineData(true, 1, "WaitForEnding")]
    [InlineData(true, 30, "WaitForEnding")]
    [InlineData(true, 4_900, "WaitForEnding")]
    [InlineData(true, 5_000, "EndNow")]
    [InlineData(true, 60_000, "EndNow")]
    public void A_further_stop_signal_waits_for_the_save_unless_ending_is_stuck(bool already, int msSinceFirst, string answer)
    {
        Assert.Equal(answer, StopSignals.Decide(already, TimeSpan.FromMilliseconds(msSinceFirst)).ToString());
    }

    [Theory]
    [InlineData("save.sav", "save file")]
    [InlineData("save.sav.bak", "save backup")]
    [InlineData("settings.json", "settings file")]
    [InlineData("achievements.json", "achievements file")]
    [InlineData("log.txt", "log")]
    [InlineData("log.1.txt", "older log")]
    [InlineData(".lock", "lock file")]
    [InlineData("sub/../save.sav", "save file")]
    [InlineData("save.sav.damaged", null)]
    [InlineData("trace.jsonl", null)]
    public void The_games_own_files_are_told_from_other_outputs(string name, string? what)
    {
        // Makes `sub/../save.sav` a path that really resolves to the save.
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        Assert.Equal(what, GameProgram.GameFileAt(Path.Combine(dir, name), AppFolders.In(dir)));
    }

    [Fact]
    public void A_settings_file_in_its_own_folder_and_a_hard_link_to_the_save_are_the_games_own_too()
    {
        var folders = new AppFolders(Path.Combine(dir, "data"), Path.Combine(dir, "config"));
        folders.Ensure();
        Assert.Equal("settings file", GameProgram.GameFileAt(Path.Combine(dir, "config", "settings.json"), folders));
        // The same file name in the data folder is not the game's when settings live elsewhere.
        Assert.Null(GameProgram.GameFileAt(Path.Combine(dir, "data", "settings.json"), folders));

        string save = Path.Combine(dir, "data", "save.sav"), link = Path.Combine(dir, "other.bin");
        File.WriteAllText(save, "x");
        Assert.Equal(0, link_(save, link));
        // The hard link shares neither name nor folder with the save, so comparing paths would
        // miss it.
        Assert.Equal("save file", GameProgram.GameFileAt(link, folders));
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure, which the caller asserts.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link")]
    private static extern int link_(string from, string to);
}
