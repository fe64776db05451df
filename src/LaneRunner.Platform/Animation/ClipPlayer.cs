/*
 * Each clip added has its own ClipState, keyed by clip name, and playing points to one of them.
 * Play selects and rewinds a clip, Step moves its time and applies the pose. Clip events are not
 * fired here.
 */
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Animation;

/// <summary>Plays named clips on its object, each with its own speed and time (a negative speed plays backwards).</summary>
public sealed class ClipPlayer : Component
{
    private sealed class ClipState
    {
        public AnimationClip Clip = null!;
        public float Speed = 1f;
        public float Time;
    }

    private Dictionary<string, ClipState> clips = new();
    private ClipState? playing;

    public AnimationClip? DefaultClip { get; set; }
    public SceneObject? PoseTarget { get; set; }

    /// <summary>
    /// Stays true after a clip that does not loop has reached its end, where Step holds the last
    /// pose.
    /// </summary>
    public bool IsPlaying => playing != null;

    public void AddClip(AnimationClip clip) => clips[clip.Name] = new ClipState { Clip = clip };

    protected internal override void OnCopied()
    {
        var copy = new Dictionary<string, ClipState>();
        foreach (var kv in clips) copy[kv.Key] = new ClipState { Clip = kv.Value.Clip, Speed = kv.Value.Speed, Time = kv.Value.Time };
        clips = copy;
        // Must point into the new dictionary, or SetSpeed and SetTime would change a different
        // state from the one Step advances.
        playing = playing == null ? null : clips[playing.Clip.Name];
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => DefaultClip != null && Play(DefaultClip.Name);

    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var s))
        {
            // The default clip need not be added beforehand; it is registered on first use.
            if (DefaultClip?.Name != name) return false;
            AddClip(DefaultClip);
            s = clips[name];
        }
        // Resets any earlier speed, so call SetSpeed after Play. To play backwards, follow Play
        // with SetTime at the clip's length and a negative speed.
        s.Speed = 1f;
        s.Time = 0;
        playing = s;
        Apply(s);
        return true;
    }

    public void SetSpeed(string name, float speed) { if (clips.TryGetValue(name, out var s)) s.Speed = speed; }
    public void SetTime(string name, float time)
    {
        if (!clips.TryGetValue(name, out var s)) return;
        s.Time = time;
        // Shows the new time at once; for a clip that is not playing, the time is only stored.
        if (playing == s) Apply(s);
    }
    public float GetSpeed(string name) => clips.TryGetValue(name, out var s) ? s.Speed : 0;

    internal void Step(float dt)
    {
        if (playing == null) return;
        var s = playing;
        s.Time += dt * s.Speed;
        float len = s.Clip.Length;
        if (s.Clip.Loop && len > 0) s.Time = Cycle.Wrap(s.Time, len);
        else s.Time = Math.Clamp(s.Time, 0, len);
        Apply(s);
    }

    private void Apply(ClipState s)
    {
        if (s.Clip.Pose == null) return;
        s.Clip.Pose(PoseTarget ?? SceneObject, Math.Clamp(s.Time, 0, s.Clip.Length));
    }
}
