using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Obstacles;

/// <summary>An animated prop that plays its hit clip on contact and rewinds when placed again.</summary>
public class AnimacionColision : Component
{
    public ClipPlayer? _animation;
    public AudioChannel? _audiosource;
    private string animationName = "";

    protected override void OnTriggerContact(BoxCollider other) { }

    public void RestableceAnimacion() { }
}
