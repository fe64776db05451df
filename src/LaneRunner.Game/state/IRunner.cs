namespace LaneRunner.Game.State;

/// <summary>What the track asks of the runner that reaches a segment's end: to speed up.</summary>
public interface IRunner
{
    void IncreaseSpeed();
}
