namespace LaneRunner.Game.State;

/// <summary>The runner as the track and the missions see it: the track asks the runner that reaches a segment's end to speed up; a mission follows the run while its runner is there.</summary>
public interface IRunner
{
    void IncreaseSpeed();
}
