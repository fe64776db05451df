/*
 * Checks what GameSetup.ShutDown leaves in the save file. The theory plays scene 2 on autoplay
 * until the run holds at least 10 coins, brings the game to the named moment, shuts it down, and
 * compares the expected total with both the manager in memory and the file loaded back. The other
 * test shuts down in scene 0, before anything was saved, and expects no file.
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
    // What a stop signal or the window's close button meets: the game ends as Quit would, at any moment.
    [Theory]
    [InlineData("mid-run")]
    [InlineData("after Quit")]  // on the way back to the menu, after Quit banked the run
    [InlineData("paused")]
    [InlineData("game over")]   // the runner down, the game-over panel up
    public void Ending_the_game_banks_a_run_once_and_saves_its_missions(string moment)
    {
        using var g = new GameTestHost(startScene: 2, autoplay: true);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        // The bank and the run's coins are counted apart: with 50 in the bank and 12 picked up,
        // the run must end at 62.
        int start = gm.coins;
        g.StepUntil(() => gm.player.Alive() && gm.player.coins >= 10, 20000, "10 coins");
        int banked = start + gm.player!.coins;
        if (moment == "after Quit")
        {
            g.Host.FindComponent<UIManager>()!.QuitToLoadout();
            g.StepUntil(() => gm.coins != start, 60, "Quit's banking");
            // Quit has banked by now, so the total is taken from the manager. A second banking in
            // ShutDown would count the run's coins twice and fail the comparison below.
            banked = gm.coins;
        }
        if (moment == "paused")
        {
            g.PressKey(LaneRunner.Platform.Input.Key.Escape);
            g.StepUntil(() => g.Host.Clock.TimeScale == 0, 30, "the pause");
        }
        if (moment == "game over")
        {
            gm.player.GetComponent<DeathFlow>()!.Die();
            g.StepUntil(() => g.Host.FindComponent<UIManager>()!.gameOverPanel!.ActiveInHierarchy, 30, "the game-over panel");
            // Read again, because the frames stepped while waiting for the panel may have changed
            // the run's count.
            banked = start + gm.player.coins;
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
