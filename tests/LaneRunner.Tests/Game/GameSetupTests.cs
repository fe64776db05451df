/*
 * Tests what shutting the game down does to the save. One test plays a real run with autoplay and
 * ends it either mid-run or after quitting to the menu; the other ends the game in its first
 * scene, before there is anything to save.
 */
using LaneRunner.Game;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game;

public class GameSetupTests
{
    [Theory]
    [InlineData(false)] // closed mid-run
    [InlineData(true)]  // closed on the way back to the menu, after Quit banked the run
    public void Ending_the_game_banks_a_run_once_and_saves_its_missions(bool quitFirst)
    {
        using var g = new GameTestHost(startScene: 2, autoplay: true);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        int start = gm.coins;
        g.StepUntil(() => gm.player.Alive() && gm.player.coins >= 10, 20000, "10 coins");
        // The expected total is fixed before shutdown. With at least 10 coins collected, banking
        // them twice or not at all would give a different number.
        int banked = start + gm.player!.coins;
        if (quitFirst)
        {
            g.Host.FindComponent<UIManager>()!.QuitToLoadout();
            g.StepUntil(() => gm.coins != start, 60, "Quit's banking");
            // Quit has already added the run's coins, so ShutDown must leave this total as it is.
            banked = gm.coins;
        }

        GameSetup.ShutDown(g.Host);

        Assert.Equal(banked, gm.coins);
        var saved = SaveFile.Load(gm.filePath, _ => { }).Data;
        Assert.NotNull(saved);
        Assert.Equal(banked, saved.coins);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(gm.missions[i]!.progress, saved.progress[i]);
            Assert.Equal(gm.missions[i]!.currentProgress, saved.currentProgress[i]);
        }
    }

    [Fact]
    public void Ending_the_game_before_the_first_save_writes_no_save()
    {
        using var g = new GameTestHost();
        g.WaitForScene(0);
        GameSetup.ShutDown(g.Host);
        Assert.False(File.Exists(GameManager.gm!.filePath));
    }
}
