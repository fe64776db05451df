namespace LaneRunner.Game.Progress;

/// <summary>Mission: run a distance in one race.</summary>
public class SingleRun : MissionBase
{
    public override void Created() { }

    public override string GetMissionDescription() { return ""; }

    public override void RunStart() { }

    protected override void OnFrame() { }
}
