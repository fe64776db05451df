using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Core;

namespace LaneRunner.Game.Progress;

/// <summary>A mission: a target, the progress towards it and the coins it pays.</summary>
public abstract class MissionBase : Component
{
    public int max;
    public int progress;
    public int reward;
    public Player? player;
    public int currentProgress;
    public MissionType missionType;

    public abstract void Created();

    public abstract string GetMissionDescription();

    public abstract void RunStart();

    protected abstract override void OnFrame();

    public bool GetMissionComplete() { return false; }
}
