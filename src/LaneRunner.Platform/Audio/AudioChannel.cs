using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Audio;

/// <summary>
/// A sound emitter on a scene object: one current clip with a volume and a loop flag, plus
/// play-once voices over it. Playing the current clip cuts what the channel played before;
/// play-once voices cut nothing.
/// </summary>
public sealed class AudioChannel : Component
{
    private float volume = 1f;
    internal AudioMixer.Voice? main;
    internal float delay = -1;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (main != null) main.Volume = volume;
        }
    }

    /// <summary>The current clip is sounding (or waiting for a delayed start).</summary>
    public bool IsPlaying => delay >= 0 || (main != null && main.Active);

    /// <summary>Seconds played of the current clip.</summary>
    public float PlaybackTime => main != null && main.Active ? (float)(main.Position / main.Clip.SampleRate) : 0;

    /// <summary>The current clip from its start; cuts what the channel was playing.</summary>
    public void Play()
    {
        delay = -1;
        Stop();
        if (Clip == null) return;
        main = Host.Audio.Mixer.Start(Clip, volume, Loop);
    }

    /// <summary>Starts the current clip after a delay of audio time (which stands still while audio is paused).</summary>
    public void PlayDelayed(float seconds)
    {
        Stop();
        delay = Math.Max(0, seconds);
    }

    public void Stop()
    {
        delay = -1;
        if (main != null) { Host.Audio.Mixer.Release(main); main = null; }
    }

    /// <summary>Plays a clip once over the channel without changing or cutting its current clip.</summary>
    public void PlayOnce(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Host.Audio.Mixer.Start(clip, volume * volumeScale, false, oneShot: true);
    }

    internal void Tick(float dt)
    {
        if (main != null)
        {
            main.Loop = Loop;
            if (!main.Active) { Host.Audio.Mixer.Release(main); main = null; }
        }
        if (delay < 0) return;
        delay -= dt;
        if (delay < 0)
        {
            delay = -1;
            if (Clip != null) main = Host.Audio.Mixer.Start(Clip, volume, Loop);
        }
    }

    protected internal override void OnDisabled() => Stop();
    protected internal override void OnDestroyed() => Stop();
}
