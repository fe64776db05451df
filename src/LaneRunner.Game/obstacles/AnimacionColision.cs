/*
 * A contact that ObstacleHit accepts plays the default clip and stores its name, which
 * RestableceAnimacion later uses to put that same clip at time 0.
 */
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
    /// <summary>
    /// Empty until a hit finds a default clip, and not cleared by a reset; while empty,
    /// RestableceAnimacion does nothing.
    /// </summary>
    private string animationName = "";

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (!ObstacleHit.IsHit(other, SceneObject)) return;
        if (_animation != null && _animation.DefaultClip != null)
        {
            animationName = _animation.DefaultClip.Name;
            _animation.Play();
            ObstacleTrace.React(this, animationName);
        }
        // Kept outside the clip check, so a prop without an animation still sounds when hit.
        if (_audiosource != null && ObstacleHit.SoundOn) _audiosource.Play();
    }

    public void RestableceAnimacion()
    {
        if (animationName.Length == 0 || _animation == null) return;
        _animation.Play(animationName);
        _animation.SetSpeed(animationName, -1);
        _animation.SetTime(animationName, 0);
    }
}
