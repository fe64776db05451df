/*
 * Draws a coin target with its reward, then mirrors the run's coin count into progress while the
 * runner found by RunStart is alive.
 */
using LaneRunner.Game.State;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Progress;

/// <summary>Mission: collect a number of coins in one race.</summary>
public class FishesSingleRun : MissionBase
{
    private static readonly int[] Targets = [100, 200, 300, 400, 500];
    /// <summary>
    /// Paired with Targets by index: a target of 300 pays 150.
    /// </summary>
    private static readonly int[] Rewards = [50, 100, 150, 200, 250];

    public override void Created() => Draw(MissionType.FishesSingleRun, Targets, Rewards);

    public override string GetMissionDescription() => Describe("runcollet1", "runcollet2", "Collect  ", " in one race");

    public override void RunStart()
    {
        progress = 0;
        player = FindComponent<IRunner>();
    }

    protected override void OnFrame()
    {
        // Overwrites rather than adds, so CatchUp can repeat it; once the runner is gone the last
        // count stays.
        if (RunnerAlive) progress = Run.Coins;
    }
}
