namespace LaneRunner.Game.Progress;

/// <summary>Mission: collect a number of coins in one race.</summary>
public class FishesSingleRun : MissionBase
{
    public override void Created() { }

    public override string GetMissionDescription() { return ""; }

    public override void RunStart() { }

    protected override void OnFrame() { }
}
