/*
 * Tests how missions count runs, draw their targets and word their descriptions. Mission<T> makes
 * a mission with a chosen target, and Run plays one short run on it, from the runner's appearance
 * to its removal. The mission outlives the runner, so several calls of Run show what carries over.
 * SingleRun and FishesSingleRun hold the latest run's figure in progress, while TotalMeters holds
 * it in currentProgress until the next RunStart adds it to progress.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Progress;

public class MissionBaseTests
{
    private static T Mission<T>(CoreHost t, int max) where T : MissionBase, new()
    {
        var m = t.Host.CreateObject("Mission").AddComponent<T>();
        m.Created();
        // Created draws a target from the mission's table, so the chosen one has to be set after
        // it.
        m.max = max;
        return m;
    }

    /// <summary>One run: the runner appears, the mission starts, the runner goes the distance, the scene goes.</summary>
    private static void Run(CoreHost t, MissionBase m, float score, int coins = 0)
    {
        // The runner has to exist before RunStart, which is where the mission finds its player.
        var runner = t.AddRunner();
        m.RunStart();
        Assert.Same(runner, m.player);
        t.Step();
        runner.Run.SetDistance(score);
        runner.Run.SetCoins(coins);
        // The mission reads distance and coins during a step, so this one must come before the
        // runner is destroyed or the figures would be lost.
        t.Step();
        t.Host.DestroyNow(runner.SceneObject);
        t.Step();
    }

    [Theory]
    [InlineData(2000.4f, true)]
    [InlineData(2000f, true)]
    [InlineData(1999.9f, false)]
    public void A_single_run_counts_whole_metres_of_one_run(float score, bool complete)
    {
        using var t = new CoreHost();
        var m = Mission<SingleRun>(t, 2000);
        Run(t, m, score);
        Assert.Equal(complete, m.GetMissionComplete());
        // The cast drops the fraction: 2000.4 counts as 2000 and completes the mission, 1999.9
        // counts as 1999 and does not.
        Assert.Equal((int)score, m.progress);
        Assert.Equal(0, m.currentProgress);
    }

    [Fact]
    public void A_complete_single_run_not_collected_counts_only_the_next_run()
    {
        using var t = new CoreHost();
        var m = Mission<SingleRun>(t, 1000);
        Run(t, m, 1500);
        Assert.True(m.GetMissionComplete());
        Run(t, m, 500);
        // The new run replaces the 1500 instead of adding to it, so a mission that was complete
        // becomes incomplete again.
        Assert.Equal(500, m.progress);
        Assert.False(m.GetMissionComplete());
    }

    [Fact]
    public void Total_metres_add_up_over_runs_and_the_last_run_counts_before_it_is_folded_in()
    {
        using var t = new CoreHost();
        var m = Mission<TotalMeters>(t, 10000);
        Assert.Equal(MissionType.TotalMeter, m.missionType);

        Run(t, m, 4000.7f);
        Assert.Equal((0, 4000), (m.progress, m.currentProgress));
        Run(t, m, 4000);
        // The second RunStart moved the first 4000 into progress, and the new run then filled
        // currentProgress afresh.
        Assert.Equal((4000, 4000), (m.progress, m.currentProgress));
        Assert.False(m.GetMissionComplete());
        // This start brings progress to 8000, and the run's 2000 stay in currentProgress. The
        // mission is complete on the sum of both, before the last run is folded in.
        Run(t, m, 2000);
        Assert.Equal(10000, m.progress + m.currentProgress);
        Assert.True(m.GetMissionComplete());

        // A later run start folds the last run in once, however long the runner takes to appear.
        m.RunStart();
        // The first call has set currentProgress to zero, so calling again adds nothing.
        m.RunStart();
        Assert.Equal((10000, 0), (m.progress, m.currentProgress));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void Coins_in_one_run_follow_the_runners_coins(int coins, bool complete)
    {
        using var t = new CoreHost();
        var m = Mission<FishesSingleRun>(t, 100);
        Run(t, m, 50, coins);
        Assert.Equal(coins, m.progress);
        Assert.Equal(complete, m.GetMissionComplete());
        Run(t, m, 50, 0);
        Assert.Equal(0, m.progress);
    }

    [Fact]
    public void Without_a_runner_the_missions_keep_their_values()
    {
        using var t = new CoreHost();
        var single = Mission<SingleRun>(t, 1000);
        var total = Mission<TotalMeters>(t, 10000);
        single.progress = 300;
        total.currentProgress = 700;
        single.RunStart();
        total.RunStart();
        // Set again after RunStart, so that the check below is about the three steps without a
        // runner alone.
        single.progress = 300;
        t.Step(3);
        Assert.Null(single.player);
        Assert.Equal(300, single.progress);
        // The earlier 700 are folded in even though no runner was found.
        Assert.Equal((700, 0), (total.progress, total.currentProgress));
    }

    [Fact]
    public void New_missions_draw_paired_targets_and_rewards_from_their_tables()
    {
        using var t = new CoreHost(11);
        var seen = new HashSet<(MissionType, int)>();
        for (int n = 0; n < 200; n++)
        {
            foreach (var m in new MissionBase[] { Mission<SingleRun>(t, 0), Mission<TotalMeters>(t, 0), Mission<FishesSingleRun>(t, 0) })
            {
                // Leftover values are put in first, so the checks show that Created itself sets
                // the target and clears the progress.
                m.max = 0;
                m.progress = 5;
                m.Created();
                // Target and reward are looked up as a pair, so a reward taken from another
                // target's row fails.
                Assert.Contains((m.max, m.reward), Core.GameManagerTests.Tables[m.missionType]);
                Assert.Equal(0, m.progress);
                seen.Add((m.missionType, m.max));
                t.Host.DestroyNow(m.SceneObject);
            }
        }
        // Over 200 rounds the three kinds together must show 13 different targets. The fixed seed
        // keeps the draws the same from one test run to the next.
        Assert.Equal(13, seen.Count);
    }

    [Theory]
    [InlineData(typeof(SingleRun), 1000, null, "Run 1000m in one race")]
    [InlineData(typeof(TotalMeters), 10000, null, "Run  10000m")]
    [InlineData(typeof(FishesSingleRun), 100, null, "Collect  100 in one race")]
    [InlineData(typeof(SingleRun), 3000, "en", "Run 3000m in one run")]
    [InlineData(typeof(TotalMeters), 20000, "en", "Run a total of 20000m")]
    [InlineData(typeof(FishesSingleRun), 200, "en", "Collect coins in one run: 200")]
    [InlineData(typeof(SingleRun), 3000, "es_ES.UTF-8", "Corre 3000m en una carrera")]
    [InlineData(typeof(TotalMeters), 20000, "es_ES.UTF-8", "Corre un total de 20000m")]
    [InlineData(typeof(FishesSingleRun), 200, "es_ES.UTF-8", "Recoge monedas en una carrera: 200")]
    public void Descriptions_read_as_sentences_with_and_without_localisation(Type kind, int max, string? lang, string expected)
    {
        using var t = new CoreHost();
        // Without a language no Localization object is made, and the mission has to fall back on
        // its own English wording.
        if (lang != null)
        {
            // The reader is replaced before the component is built, so the language comes from the
            // test's LANG and not from the machine's settings.
            Localization.ReadEnvironment = name => name == "LANG" ? lang : null;
            t.Host.Build(() => t.Host.CreateObject("Localization").AddComponent<Localization>().languages = Persistent.Languages);
        }
        var o = t.Host.CreateObject("Mission");
        var m = kind == typeof(SingleRun) ? (MissionBase)o.AddComponent<SingleRun>()
            : kind == typeof(TotalMeters) ? o.AddComponent<TotalMeters>() : o.AddComponent<FishesSingleRun>();
        m.max = max;
        Assert.Equal(expected, m.GetMissionDescription());
    }
}
