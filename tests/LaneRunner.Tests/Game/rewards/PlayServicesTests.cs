/*
 * Checks the static PlayServices operations against the host's local store of scores and
 * achievements, and the view that lists the achievements. Tests of single operations get a host
 * from WithTools, which builds the game's tools so that PlayServices.services is set; the tests of
 * a whole run start the run scene and change the player's distance and coins through
 * GameManager.gm. Calls are followed by steps where their effect needs a frame. Results are read
 * from GameServices, from the view's rows, or from the file on disk, which needs a
 * FileWriter.Flush first.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Tests.Harness;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Shell;

namespace LaneRunner.Tests.Game.Rewards;

public sealed class PlayServicesTests
{
    /// <summary>
    /// The step after the build lets the new components start; tests rely on PlayServices.services
    /// being set when this returns. The caller owns the host and disposes it.
    /// </summary>
    private static GameTestHost WithTools(int startScene = 0)
    {
        var g = new GameTestHost(startScene: startScene);
        g.Host.Build(() => Tools.Build(g.Host));
        g.Step();
        return g;
    }

    /// <summary>
    /// Lies in the host's own data directory, so its absence shows that this host stored nothing.
    /// </summary>
    private static string AchievementsFile(GameTestHost g) => Path.Combine(g.DataDir, LocalGameServices.FileName);

    [Fact]
    public void Without_a_signed_in_component_the_static_operations_do_nothing()
    {
        // A host without the game's tools: nothing has set the services up.
        using var g = new TestHost();
        g.Step();
        // This is the precondition of the test: with no services set, each call below must return
        // quietly instead of throwing.
        Assert.Null(PlayServices.services);

        PlayServices.UnlockAnchievment(PlayServices.FirstRunId);
        PlayServices.IncrementAchievment(PlayServices.FirstRunId, 3);
        PlayServices.PostScore(1000, "distance");
        PlayServices.ShowAchievments();
        PlayServices.ShowLeaderboard("distance");
        g.Step(3);

        Assert.Equal(0, PlayServices.GetPlayerScore("distance"));
        Assert.False(g.Host.GameServices.IsShowingAchievements);
        Assert.Equal(0, g.Host.GameServices.GetProgress(PlayServices.FirstRunId));
        Assert.False(File.Exists(Path.Combine(g.DataDir, LocalGameServices.FileName)));
    }

    [Fact]
    public void The_player_is_signed_in_after_a_short_delay_and_another_host_does_not_see_its_services()
    {
        using var g = WithTools();
        Assert.Same(g.Host.GameServices, PlayServices.services);
        Assert.False(g.Host.GameServices.IsSignedIn);
        // Sign-in completes only after the delay has run in stepped time; the extra 0.1 s keeps
        // the check clear of the boundary.
        g.StepSeconds(g.Host.GameServices.SignInDelaySeconds + 0.1f);
        Assert.True(g.Host.GameServices.IsSignedIn);

        // The static property follows the host in use: it is null once the other host has stepped,
        // and gives the first host's services again after that one steps. A plain static field set
        // once would leak services from one host to the next.
        using (var other = new TestHost())
        {
            other.Step();
            Assert.Null(PlayServices.services);
        }
        g.Step();
        Assert.Same(g.Host.GameServices, PlayServices.services);
    }

    /// <summary>
    /// The score does reach the store, but GetPlayerScore answers 0 whatever the board, be it
    /// known, empty or unknown. Code that needs the stored value has to use GetBestScore on the
    /// host's services.
    /// </summary>
    [Theory]
    [InlineData("distance")]
    [InlineData("")]
    [InlineData("unknown board")]
    public void GetPlayerScore_is_zero_even_after_a_score_was_posted(string board)
    {
        using var g = WithTools();
        PlayServices.PostScore(4321, board);
        g.Step(2);
        Assert.Equal(0, PlayServices.GetPlayerScore(board));
    }

    [Fact]
    public void PostScore_reaches_the_local_store()
    {
        using var g = WithTools();
        PlayServices.PostScore(4321, "distance");
        // The lower score comes second on purpose: a store that kept the latest value would answer
        // 100 instead of 4321.
        PlayServices.PostScore(100, "distance");
        g.Step();
        Assert.Equal(4321, g.Host.GameServices.GetBestScore("distance"));
    }

    [Fact]
    public void IncrementAchievment_and_ShowLeaderboard_have_no_effect()
    {
        using var g = WithTools();
        // Taken before the calls, so that an object created or a line logged by either of them
        // shows up as a difference.
        int objects = g.Host.LiveObjectCount, logLines = g.Host.Log.Recent.Count;

        PlayServices.IncrementAchievment(PlayServices.CollectorId, 5);
        PlayServices.ShowLeaderboard("distance");
        g.Step(2);

        Assert.Equal(0, g.Host.GameServices.GetProgress(PlayServices.CollectorId));
        Assert.False(g.Host.GameServices.IsShowingAchievements);
        Assert.False(File.Exists(AchievementsFile(g)));
        Assert.Equal(objects, g.Host.LiveObjectCount);
        Assert.Equal(logLines, g.Host.Log.Recent.Count);
    }

    [Fact]
    public void Unlocking_an_unknown_achievement_changes_nothing_in_the_game_and_stores_100()
    {
        using var g = WithTools();
        // Lets start-up activity pass before the counts are taken, so that a later difference can
        // be put down to the unlock.
        g.StepSeconds(1.5f);
        int scene = g.Host.Scenes.ActiveSceneIndex, objects = g.Host.LiveObjectCount, logLines = g.Host.Log.Recent.Count;
        float timeScale = g.Host.Clock.TimeScale;

        PlayServices.UnlockAnchievment("no-such-achievement");
        g.Step(3);

        Assert.Equal(scene, g.Host.Scenes.ActiveSceneIndex);
        Assert.Equal(objects, g.Host.LiveObjectCount);
        Assert.Equal(logLines, g.Host.Log.Recent.Count);
        Assert.Equal(timeScale, g.Host.Clock.TimeScale);
        Assert.False(g.Host.GameServices.IsShowingAchievements);
        // Progress is a percentage, and the store accepts an id that the game does not list.
        Assert.Equal(100.0, g.Host.GameServices.GetProgress("no-such-achievement"));
        // Writes go through the file writer, so the file can only be read reliably once they are
        // flushed.
        g.Host.FileWriter.Flush();
        Assert.Contains("no-such-achievement", File.ReadAllText(AchievementsFile(g)));
    }

    [Fact]
    public void The_achievements_view_lists_the_named_achievements_with_their_pictures_and_closes_with_its_button()
    {
        using var g = WithTools();
        PlayServices.UnlockAnchievment(PlayServices.ThousandMetresId);
        PlayServices.ShowAchievments();
        g.Step();

        Assert.True(g.Host.GameServices.IsShowingAchievements);
        // Rows compare by value and in order. The unlock alone, with no run played, turns the 1000
        // m row to 100% and its count to 1000/1000, while the other two stay at 0/1 and 0/100.
        Assert.Equal(
        [
            new AchievementRowView("First run", "0%", 0, false, "", true, Sprites.Road, "Finish a run (0/1)"),
            new AchievementRowView("1000 m", "100%", 1, true, "Unlocked", false, Sprites.Shoe, "Run 1000 m in one run (1000/1000)"),
            new AchievementRowView("Collector", "0%", 0, false, "", true, Sprites.Coin, "Collect 100 coins in one run (0/100)"),
        ], AchievementsView.Rows(g.Host));

        g.Click("AchievementsCloseButton");
        Assert.False(g.Host.GameServices.IsShowingAchievements);

        // Opens again, and the closed view has no clickable button left behind.
        PlayServices.ShowAchievments();
        g.Step();
        Assert.True(g.Host.GameServices.IsShowingAchievements);
        g.Click("AchievementsCloseButton");
        // ClickByName returns false when it finds nothing to click, which shows that the second
        // close also removed the button.
        Assert.False(g.Host.Ui.ClickByName("AchievementsCloseButton"));
    }

    [Fact]
    public void The_tools_are_made_once_and_survive_scene_loads()
    {
        using var g = WithTools();
        // Builds again in the same scene, and once more after a scene load below, because both are
        // ways a second copy could appear.
        g.Host.Build(() => Tools.Build(g.Host));
        g.Host.Scenes.LoadNow(1);
        g.WaitForScene(1);
        g.Host.Build(() => Tools.Build(g.Host));
        g.Step();

        var services = new List<PlayServices>();
        var overlays = new List<DebugOverlay>();
        var keys = new List<ScreenshotKey>();
        g.Host.FindComponents(services);
        g.Host.FindComponents(overlays);
        g.Host.FindComponents(keys);
        Assert.Single(services);
        Assert.Single(overlays);
        Assert.Single(keys);
        Assert.Same(g.Host.GameServices, PlayServices.services);
    }

    /// <summary>
    /// Turns a text such as "35%" into 35. A name missing from the rows throws, so a misspelt or
    /// translated name cannot pass as 0.
    /// </summary>
    private static int Percent(List<AchievementRowView> rows, string name) => int.Parse(rows.Find(r => r.Name == name).Percent.TrimEnd('%'));

    /// <summary>
    /// The view has to be open and stepped once before its rows can be read, so this leaves it open
    /// on the host.
    /// </summary>
    private static List<AchievementRowView> ViewRows(GameTestHost g)
    {
        PlayServices.ShowAchievments();
        g.Step();
        return AchievementsView.Rows(g.Host);
    }

    [Fact]
    public void A_run_reports_its_achievements_when_reached_and_its_progress_when_it_ends()
    {
        using var g = new GameTestHost(startScene: 2);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        g.StepUntil(() => gm.player.Alive(), 100);
        var p = gm.player!;
        var services = g.Host.GameServices;

        // One short of each goal, 999 of 1000 m and 99 of 100 coins. While the run goes on,
        // partial progress is not reported, so both stay at 0.
        p.Run.SetDistance(999); p.Run.SetCoins(99);
        g.Step();
        Assert.Equal(0, services.GetProgress(PlayServices.ThousandMetresId));
        Assert.Equal(0, services.GetProgress(PlayServices.CollectorId));
        p.Run.SetCoins(100);
        g.Step();
        Assert.Equal(100, services.GetProgress(PlayServices.CollectorId));
        Assert.Equal(0, services.GetProgress(PlayServices.FirstRunId));

        // The end of the run completes the first-run achievement and reports the partial distance:
        // 999 of 1000 m gives 99.9.
        gm.Run.SetFinished(true);
        g.Step();
        Assert.Equal(100, services.GetProgress(PlayServices.FirstRunId));
        Assert.Equal(99.9, services.GetProgress(PlayServices.ThousandMetresId), 3);
        // Reaching the goal after the run was marked finished must still raise the stored 99.9 to
        // 100.
        p.Run.SetDistance(1000);
        g.Step();
        Assert.Equal(100, services.GetProgress(PlayServices.ThousandMetresId));
        g.Host.FileWriter.Flush();
        Assert.Contains(PlayServices.ThousandMetresId, File.ReadAllText(AchievementsFile(g)));
    }

    [Fact]
    public void A_run_left_from_the_pause_panel_shows_its_progress_but_is_not_a_finished_run()
    {
        using var g = new GameTestHost(startScene: 2);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        // Waits until the runner may move, so that the pause and quit happen in a run that is
        // really under way.
        g.StepUntil(() => gm.player.Alive() && gm.player.canMove, 600);
        g.Click("PauseButton");
        gm.player!.Run.SetDistance(350);
        gm.player.Run.SetCoins(40);
        g.Click("QuitButton");
        g.WaitForScene(1);

        // The runner goes on for the moments before the menu loads.
        var rows = ViewRows(g);
        Assert.Equal(0, Percent(rows, "First run"));
        // 350 of 1000 m is 35% and 40 of 100 coins is 40%; the upper bounds leave room for what
        // the runner still covers and collects before the scene changes.
        Assert.InRange(Percent(rows, "1000 m"), 35, 37);
        Assert.InRange(Percent(rows, "Collector"), 40, 45);
    }

    [Fact]
    public void The_achievements_are_named_in_the_players_language()
    {
        using var g = new GameTestHost();
        g.WaitForScene(0);
        // The language is set before the view opens, so the rows are built from the new texts. The
        // rows are then looked up by their translated names.
        Localization.Instance!.SetLanguage(1);
        PlayServices.UnlockAnchievment(PlayServices.CollectorId);
        var rows = ViewRows(g);
        Assert.Equal(["Primera carrera", "1000 m", "Coleccionista"], rows.ConvertAll(r => r.Name));
        Assert.Equal("Desbloqueado", AchievementsView.Row(g.Host, "Coleccionista").Mark);
        // Renamed in another language, each keeps its picture.
        Assert.Equal([Sprites.Road, Sprites.Shoe, Sprites.Coin], rows.ConvertAll(r => r.Icon));
    }
}
