using LaneRunner.Game.State;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Progress;

/// <summary>Mission: run a total distance over all races.</summary>
public class TotalMeters : MissionBase
{
    private static readonly int[] Targets = [10000, 20000, 30000, 40000];
    private static readonly int[] Rewards = [1000, 2000, 3000, 4000];

    public override void Created() => Draw(MissionType.TotalMeter, Targets, Rewards);

    public override string GetMissionDescription() => Describe("runmax1", "runmax2", "Run  ", "m");

    public override void RunStart()
    {
        // The last run counts from the moment it ends; it is folded in only now.
        // Held at the largest int rather than wrapping round to a negative progress.
        progress = (int)Math.Min((long)progress + currentProgress, int.MaxValue);
        currentProgress = 0;
        player = FindComponent<IRunner>();
    }

    protected override void OnFrame()
    {
        if (RunnerAlive) currentProgress = Metres(Run.Distance);
    }
}
