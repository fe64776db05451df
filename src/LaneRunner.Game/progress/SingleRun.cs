/*
 * Measures a mission by the current run alone: RunStart clears progress and finds the runner, then
 * each frame with a living runner overwrites progress with the distance run so far.
 */
using LaneRunner.Game.State;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Progress;

/// <summary>Mission: run a distance in one race.</summary>
public class SingleRun : MissionBase
{
    private static readonly int[] Targets = [1000, 2000, 3000, 4000];
    private static readonly int[] Rewards = [100, 200, 300, 400];

    public override void Created() => Draw(MissionType.SingleRun, Targets, Rewards);

    public override string GetMissionDescription() => Describe("runinrace1", "runinrace2", "Run ", "m in one race");

    public override void RunStart()
    {
        progress = 0;
        player = FindComponent<IRunner>();
    }

    protected override void OnFrame()
    {
        // Once the runner is gone, the last value stays.
        if (RunnerAlive) progress = Metres(Run.Distance);
    }
}
