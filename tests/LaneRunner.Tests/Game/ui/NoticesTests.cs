/*
 * Runs the game on a save folder whose files cannot be read or written, and checks the notice on
 * screen, the bytes on disk and the balance play goes on with. Each test seeds real save files
 * first, then starts a host with a failing file layer, picks the language before the first frame
 * and waits for scene 1. The folder gets a new name for each test instance and goes in Dispose, so
 * the byte comparisons see only what that test and its game wrote.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.UI;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>What the player is told when the save cannot be read or written, and what is kept meanwhile.</summary>
public sealed class NoticesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-notice-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(dir, "save.sav");

    public NoticesTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private static PlayerData Sample(int coins) => new()
    {
        coins = coins,
        max = [2000, 100],
        progress = [120, 40],
        currentProgress = [0, 0],
        reward = [200, 50],
        missionType = ["SingleRun", "FishesSingleRun"],
        characterCost = [0, 150, 400],
    };

    // Before the first frame, where the language is chosen.
    private static void SpeakAs(string? lang) => Localization.ReadEnvironment = name => name == "LANG" ? lang : null;

    /// <summary>
    /// Null means no notice is on screen, whether the layer is missing or it or a parent is
    /// inactive, so Assert.Null covers a notice that has gone.
    /// </summary>
    private static string? Shown(GameTestHost t) =>
        t.Host.FindObject("NoticeLayer") is { ActiveInHierarchy: true } ? t.Host.FindObject("NoticeText")!.GetComponent<UiText>()!.Text : null;

    [Theory]
    [InlineData(null, "Your saved progress cannot be read right now.\nNothing will be saved until you restart the game.")]
    [InlineData("es_ES.UTF-8", "Ahora no se puede leer tu progreso guardado.\nNo se guardará nada hasta que reinicies el juego.")]
    public void An_unreadable_save_is_left_whole_the_player_is_told_and_nothing_is_saved_over_it(string? lang, string text)
    {
        SaveFile.Save(SavePath, Sample(400));
        // The second save moves the first to the backup: save.sav now holds 900 coins and
        // save.sav.bak 400, so the two files differ and each can be checked for itself.
        SaveFile.Save(SavePath, Sample(900));
        byte[] save = File.ReadAllBytes(SavePath), backup = File.ReadAllBytes(SavePath + ".bak");

        using var t = new GameTestHost(dataDir: dir, startScene: 1, files: new FailingFiles("denied"));
        SpeakAs(lang);
        t.WaitForScene(1);

        Assert.Equal(text, Shown(t));
        // Played from nothing, since the 400 of the backup are not the player's latest either.
        var gm = GameManager.gm!;
        Assert.Equal(0, gm.coins);
        gm.ReceiveMoney(30);
        gm.Save();
        // Compared byte by byte, since a save of the 30 coins just received would change the file
        // even if it still loaded.
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        // A save that cannot be read is not taken for a damaged one, so no copy is set aside under
        // that name.
        Assert.Empty(Directory.GetFiles(dir, "save.sav.damaged*"));
        t.StepSeconds(6);
        Assert.Null(Shown(t));
    }

    [Theory]
    [InlineData(null, "Your progress could not be saved.\nThe game will try again.")]
    [InlineData("es_ES.UTF-8", "No se ha podido guardar tu progreso.\nEl juego lo volverá a intentar.")]
    public void A_failed_save_shows_a_passing_notice_and_the_next_save_point_tries_again(string? lang, string text)
    {
        SaveFile.Save(SavePath, Sample(500));
        byte[] old = File.ReadAllBytes(SavePath);
        var disk = new FullDisk("save.sav");

        using var t = new GameTestHost(dataDir: dir, startScene: 1, files: disk);
        SpeakAs(lang);
        t.WaitForScene(1);

        // The menu saved in its first frame, and failed.
        Assert.Equal(text, Shown(t));
        Assert.Equal(old, File.ReadAllBytes(SavePath));
        // Exactly one log line tells of the failure by now.
        Assert.Single(t.Host.Log.Recent, l => l.StartsWith("save.sav could not be written", StringComparison.Ordinal));
        // It never holds up play, and goes by itself even while the game is paused.
        t.Host.Clock.TimeScale = 0;
        t.StepSeconds(6);
        Assert.Null(Shown(t));
        t.Host.Clock.TimeScale = 1;

        disk.Full = false;
        var gm = GameManager.gm!;
        gm.ReceiveMoney(25);
        gm.Save();
        t.Step();
        // The 500 loaded at the start were kept in memory through the failed save, so 500 + 25 =
        // 525 reaches the disk once there is room.
        Assert.Equal(525, SaveFile.Load(SavePath, _ => { }).Data!.coins);
        Assert.Null(Shown(t));
        // Neither the failed attempt nor the good one leaves a temporary file behind.
        Assert.Empty(Directory.GetFiles(dir, "*tmp"));
    }
}
