using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Animation;

/// <summary>
/// A procedural clip: a pose function of the time in the clip, applied to the animated object,
/// and events that call a method by name on the object's components when their time is passed.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<SceneObject, float>? pose = null, bool loop = false)
    {
        Name = name;
        Length = length;
        Pose = pose;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Sets the pose for a time in seconds from the clip's start.</summary>
    public Action<SceneObject, float>? Pose { get; }
    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip WithEvent(float time, string methodName)
    {
        Events.Add(new AnimationEvent(time, methodName));
        return this;
    }
}

/// <summary>At <see cref="Time"/> seconds into the clip, the method of that name is called on every component of the animated object that has it.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName);
