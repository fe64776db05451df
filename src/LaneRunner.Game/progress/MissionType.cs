namespace LaneRunner.Game.Progress;

/// <summary>The kinds of mission; the names are what the save file stores.</summary>
public enum MissionType
{
    SingleRun = 0,
    TotalMeter = 1,
    FishesSingleRun = 2,
}
