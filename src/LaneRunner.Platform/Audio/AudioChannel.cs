using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Audio;

/// <summary>
/// A sound emitter on a scene object: one current clip with a volume and a loop flag, plus
/// play-once voices over it. Playing the current clip cuts what the channel played before;
/// play-once voices cut nothing. Every cut and stop is a short fade, never a step.
/// </summary>
public sealed class AudioChannel : Component
{
    private float volume = 1f;
    internal AudioMixer.Voice? main;
    internal float delay = -1;
    // The play-once voices that a voice limit keeps track of, with the start each one belongs to.
    // Room for the few voices a limited channel keeps, so its first sound allocates nothing.
    private AudioMixer.Voice?[] limited = new AudioMixer.Voice?[4];
    private int[] limitedSerial = new int[4];

    private float pan;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>The level this channel answers to besides its own volume: effects unless it plays music.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Where the channel sounds between left (-1) and right (1); the current clip follows at once, play-once voices from their start.</summary>
    public float Pan
    {
        get => pan;
        set
        {
            pan = Math.Clamp(float.IsNaN(value) ? 0 : value, -1f, 1f);
            if (main != null) main.Pan = pan;
        }
    }
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (main != null) main.Volume = Heard;
        }
    }

    /// <summary>
    /// Placed in the world: beyond <see cref="FullWithin"/> of the listener the channel fades, and
    /// beyond <see cref="SilentBeyond"/> it is silent; it pans by its side of the listener. Off
    /// (0) for sounds that are not in the world.
    /// </summary>
    public float SilentBeyond { get; set; }

    /// <summary>Distance within which a placed channel plays at its own volume.</summary>
    public float FullWithin { get; set; } = 4f;

    /// <summary>Sideways distance from the listener at which a placed channel pans as far as <see cref="MaxPan"/>.</summary>
    public float PanWidth { get; set; } = 2f;

    /// <summary>How far to a side a placed channel may pan (1: wholly).</summary>
    public float MaxPan { get; set; } = 0.4f;

    /// <summary>The gain its distance gives a placed channel now (1 when not placed or with no listener).</summary>
    public float DistanceGain { get; private set; } = 1f;

    /// <summary>The current clip is sounding (or waiting for a delayed start).</summary>
    public bool IsPlaying => delay >= 0 || (main != null && main.Active);

    /// <summary>Seconds played of the current clip.</summary>
    public float PlaybackTime => main != null && main.Active ? (float)(main.Position / main.Clip.SampleRate) : 0;

    private AudioMixer Mixer => Host.Audio.Mixer;

    /// <summary>The current clip from its start; cuts what the channel was playing.</summary>
    public void Play() => Play(0f);

    /// <summary>
    /// The current clip from its start, crossfading over <paramref name="fadeSeconds"/> from what the
    /// channel was playing (0: the old clip is cut with the short fade).
    /// </summary>
    public void Play(float fadeSeconds) => Play(fadeSeconds, 0f);

    /// <summary>
    /// Like <see cref="Play(float)"/>, starting <paramref name="startSeconds"/> into the clip (a loop
    /// wraps round), so that several copies of one loop never step on the same sample.
    /// </summary>
    public void Play(float fadeSeconds, float startSeconds)
    {
        int fade = Math.Max(0, (int)(fadeSeconds * AudioMixer.SampleRate));
        bool crossing = fade > 0 && main != null && main.Active;
        if (main != null) { Mixer.FadeOut(main, Math.Max(fade, AudioMixer.RampSamples)); main = null; }
        delay = -1;
        if (Clip == null) return;
        // A loop may begin anywhere in its wave, so it always eases in; a one-shot starts on its own attack.
        int fadeIn = crossing ? fade : Loop ? AudioMixer.RampSamples : 0;
        UpdatePlace();
        main = Mixer.Start(Clip, Heard, Loop, fadeInSamples: fadeIn, bus: Bus, pan: pan, startSeconds: startSeconds);
    }

    private float Heard => volume * DistanceGain;

    /// <summary>Distance gain and pan from where the channel is against the listener.</summary>
    private void UpdatePlace()
    {
        if (SilentBeyond <= 0 || Host.Audio.Listener is not { } ear)
        {
            DistanceGain = 1f;
            return;
        }
        var at = SceneObject.Position;
        float d = System.Numerics.Vector3.Distance(at, ear);
        float full = Math.Min(FullWithin, SilentBeyond);
        // Falls as the square of the way from full to silent: soft far off, quick near the end.
        float x = d <= full ? 1f : d >= SilentBeyond ? 0f : (SilentBeyond - d) / (SilentBeyond - full);
        DistanceGain = x * x;
        float side = PanWidth > 0 ? Math.Clamp((at.X - ear.X) / PanWidth, -1f, 1f) : 0f;
        pan = side * MaxPan;
    }

    /// <summary>Starts the current clip after a delay of audio time (which stands still while audio is paused).</summary>
    public void PlayDelayed(float seconds)
    {
        Stop();
        delay = Math.Max(0, seconds);
    }

    /// <summary>Fades the current clip out over the short ramp.</summary>
    public void Stop() => Stop(0f);

    /// <summary>Fades the current clip out over <paramref name="fadeSeconds"/> (at least the short ramp).</summary>
    public void Stop(float fadeSeconds)
    {
        delay = -1;
        if (main == null) return;
        Mixer.FadeOut(main, Math.Max(AudioMixer.RampSamples, (int)(fadeSeconds * AudioMixer.SampleRate)));
        main = null;
    }

    /// <summary>Plays a clip once over the channel without changing or cutting its current clip.</summary>
    public void PlayOnce(SoundClip? clip, float volumeScale = 1f) => PlayOnce(clip, volumeScale, 1f, 0);

    /// <summary>
    /// Plays a clip once over the channel at <paramref name="pitch"/> (1 is its own). With
    /// <paramref name="maxVoices"/> above 0 the channel's play-once voices are held to that many: a
    /// new one restarts the oldest instead of piling up.
    /// </summary>
    public void PlayOnce(SoundClip? clip, float volumeScale, float pitch, int maxVoices)
    {
        if (clip == null) return;
        UpdatePlace();
        float v = Heard * volumeScale;
        if (maxVoices <= 0)
        {
            Mixer.Start(clip, v, false, oneShot: true, pitch: pitch, bus: Bus, pan: pan);
            return;
        }
        if (limited.Length < maxVoices)
        {
            // Grows once, to the limit the caller keeps asking for.
            Array.Resize(ref limited, maxVoices);
            Array.Resize(ref limitedSerial, maxVoices);
        }
        int slot = -1;
        for (int i = 0; i < maxVoices; i++)
        {
            var held = limited[i];
            if (held == null || held.Serial != limitedSerial[i] || !held.Active || held.Releasing) { slot = i; break; }
            // The oldest goes; one not heard yet is simply started again with the new sound.
            if (slot < 0 || held.Position > limited[slot]!.Position) slot = i;
        }
        var old = limited[slot];
        AudioMixer.Voice voice;
        if (old != null && Mixer.RestartUnheard(old, limitedSerial[slot], clip, v, pitch, Bus, pan)) voice = old;
        else
        {
            if (old != null) Mixer.FadeOut(old, limitedSerial[slot], AudioMixer.RampSamples);
            voice = Mixer.Start(clip, v, false, oneShot: true, pitch: pitch, bus: Bus, pan: pan);
        }
        limited[slot] = voice;
        limitedSerial[slot] = voice.Serial;
    }

    internal void Tick(float dt)
    {
        if (main != null)
        {
            main.Loop = Loop;
            if (!main.Active) { Mixer.Release(main); main = null; }
            else if (SilentBeyond > 0)
            {
                // A placed sound follows its source and the listener every frame; the mixer glides between.
                UpdatePlace();
                main.Volume = Heard;
                main.Pan = pan;
            }
        }
        if (delay < 0) return;
        delay -= dt;
        if (delay < 0)
        {
            delay = -1;
            UpdatePlace();
            if (Clip != null) main = Mixer.Start(Clip, Heard, Loop, fadeInSamples: Loop ? AudioMixer.RampSamples : 0, bus: Bus, pan: pan);
        }
    }

    protected internal override void OnDisabled() => Stop();
    protected internal override void OnDestroyed() => Stop();
}
