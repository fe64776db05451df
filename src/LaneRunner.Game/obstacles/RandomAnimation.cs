using LaneRunner.Platform.Animation;

namespace LaneRunner.Game.Obstacles;

/// <summary>State behaviour that picks one of several animation variants on entry.</summary>
public class RandomAnimation : StateBehaviour
{
    public string parameter = "";
    public int count;

    public override void OnStateEnter(AnimationController animator, AnimationStateInfo stateInfo, int layerIndex) { }
}
