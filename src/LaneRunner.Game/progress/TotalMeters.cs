namespace LaneRunner.Game.Progress;

/// <summary>Mission: run a total distance over all races.</summary>
public class TotalMeters : MissionBase
{
    public override void Created() { }

    public override string GetMissionDescription() { return ""; }

    public override void RunStart() { }

    protected override void OnFrame() { }
}
