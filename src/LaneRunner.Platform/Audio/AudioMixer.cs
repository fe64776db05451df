namespace LaneRunner.Platform.Audio;

/// <summary>Which level a voice answers to: every sound that is not music goes through the effects bus.</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>
/// Mixes the playing voices into one stream at <see cref="SampleRate"/>, mono or interleaved
/// stereo. The desktop output pulls mixed samples from its device's thread as the device wants
/// them; the silent output only lets time pass. Voices come from a fixed pool so that playing
/// sounds allocates nothing. The game's thread and the device's thread meet at <see cref="Gate"/>:
/// every start, stop and mix holds it, briefly.
/// </summary>
/// <remarks>
/// Nothing starts or stops with a step: a voice that is stopped or cut fades out over
/// <see cref="RampSamples"/>, and the global pause fades the whole mix the same way. The sum goes
/// through a look-ahead limiter instead of being clamped, so a pile-up of sounds gets quieter for a
/// moment rather than distorting.
/// </remarks>
public sealed partial class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 32;

    /// <summary>Length of the fade on every stop, cut and pause: about 7 ms.</summary>
    public const int RampSamples = 320;

    /// <summary>How far the limiter looks ahead, which is how late the mix comes out.</summary>
    public const int LatencySamples = Limiter.Lookahead - 1;

    public sealed class Voice
    {
        internal SoundClip Clip = null!;
        internal double Position;
        internal float Volume;
        /// <summary>The gain applied at the end of the last mix; volume changes glide from it over one block.</summary>
        internal float Applied;
        /// <summary>Playback speed: 1 plays the clip at its own pitch.</summary>
        internal double Pitch = 1;
        internal bool Loop;
        internal bool Active;
        internal bool OneShot;
        internal bool InUse;
        /// <summary>Fade gain 0..1 and its change per output sample.</summary>
        internal float Fade = 1, FadeStep;
        /// <summary>Fading out to be freed; nobody holds it any more.</summary>
        internal bool Releasing;
        /// <summary>Counts the starts of this pooled voice, so a holder can tell it was taken over.</summary>
        internal int Serial;
        /// <summary>Whether any of it has been mixed or skipped since its start.</summary>
        internal bool Heard;
        internal AudioBus Bus;
        /// <summary>-1 left, 0 centre, 1 right; only a stereo mix hears it.</summary>
        internal float Pan;
        /// <summary>Output samples mixed while its clip was not made yet.</summary>
        internal int Waited;
        /// <summary>It ran on silently past its start waiting for its clip: heard from where it is, faded in.</summary>
        internal bool Late;
    }

    /// <summary>
    /// How long a voice whose clip is not made yet waits at its start (about 150 ms): a sound that
    /// late still belongs to what made it, and a tune is heard from its first note. After that it
    /// runs on in time, silent, and is heard from where it then is.
    /// </summary>
    public const int MaxHoldSamples = SampleRate * 15 / 100;

    /// <summary>The fade-in of a tune heard from part-way through: a quarter of a second.</summary>
    public const int LateMusicFadeSamples = SampleRate / 4;

    private readonly Voice[] voices = new Voice[MaxVoices];
    internal ReadOnlySpan<Voice> Voices => voices;
    private Limiter limiter = new(1);
    private float pauseFade = 1;
    private readonly float[] busVolume = [1f, 1f];

    /// <summary>Held by every change to the voices and by every mix, so the device's thread and the game's never meet half-way.</summary>
    public Lock Gate { get; } = new();

    /// <summary>The level of a whole bus, 0 to 1; a change glides over one mixed block like a voice's own.</summary>
    public float BusVolume(AudioBus bus) => busVolume[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume) =>
        Volatile.Write(ref busVolume[(int)bus], Math.Clamp(float.IsNaN(volume) ? 0 : volume, 0f, 1f));

    public AudioMixer()
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    /// <summary>All voices stand still while paused.</summary>
    public bool Paused { get; set; }

    /// <summary>Overall gain applied when mixing.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices that are sounding and will go on; those fading out after a stop or cut are not counted.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices) if (v.Active && !v.Releasing) n++;
            return n;
        }
    }

    /// <summary>Voices sounding now, those still fading out included.</summary>
    public int SoundingVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices) if (v.Active) n++;
            return n;
        }
    }

    internal Voice Start(SoundClip clip, float volume, bool loop, bool oneShot = false, double pitch = 1, int fadeInSamples = 0,
        AudioBus bus = AudioBus.Effects, float pan = 0, float startSeconds = 0)
    {
        // A clip of known length starts at once, made or not (its voice waits in the mix until it
        // is); only one whose length is known by making it is made here, before the gate is taken.
        int count = clip.Count;
        lock (Gate)
        {
            var v = StartLocked(clip, volume, loop, oneShot, pitch, fadeInSamples, bus, pan);
            if (startSeconds > 0 && count > 0)
            {
                double at = startSeconds * clip.SampleRate;
                v.Position = loop ? at % count : Math.Min(at, count - 1);
            }
            return v;
        }
    }

    private Voice StartLocked(SoundClip clip, float volume, bool loop, bool oneShot, double pitch, int fadeInSamples, AudioBus bus, float pan)
    {
        Voice? free = null;
        foreach (var v in voices)
            if (!v.InUse) { free = v; break; }
        if (free == null)
        {
            // Every voice busy: take over one that is fading out, else the one-shot that has played longest.
            foreach (var v in voices)
                if (v.Releasing) { free = v; break; }
            if (free == null)
                foreach (var v in voices)
                    if (v.OneShot && (free == null || v.Position > free.Position)) free = v;
            free ??= voices[0];
        }
        RestartLocked(free, clip, volume, pitch, fadeInSamples, bus, pan);
        free.Loop = loop;
        free.OneShot = oneShot;
        free.InUse = !oneShot || free.Active;
        return free;
    }

    /// <summary>Starts <paramref name="v"/> again from the beginning, possibly with another clip, keeping who holds it.</summary>
    internal void Restart(Voice v, SoundClip clip, float volume, double pitch, int fadeInSamples = 0, AudioBus bus = AudioBus.Effects, float pan = 0)
    {
        _ = clip.Count;
        lock (Gate) RestartLocked(v, clip, volume, pitch, fadeInSamples, bus, pan);
    }

    /// <summary>
    /// Starts a play-once voice again with another clip if it is still the start <paramref name="serial"/>
    /// and not heard yet; false if the device's thread finished or moved it on meanwhile.
    /// </summary>
    internal bool RestartUnheard(Voice v, int serial, SoundClip clip, float volume, double pitch, AudioBus bus, float pan)
    {
        _ = clip.Count;
        lock (Gate)
        {
            if (v.Serial != serial || !v.Active || v.Releasing || v.Heard) return false;
            RestartLocked(v, clip, volume, pitch, 0, bus, pan);
            return true;
        }
    }

    private void RestartLocked(Voice v, SoundClip clip, float volume, double pitch, int fadeInSamples, AudioBus bus, float pan)
    {
        v.Clip = clip;
        v.Position = 0;
        v.Volume = volume;
        v.Bus = bus;
        v.Pan = Math.Clamp(pan, -1f, 1f);
        v.Applied = volume * busVolume[(int)bus];
        v.Pitch = pitch > 0 ? pitch : 1;
        v.Active = clip.Count > 0;
        v.Releasing = false;
        v.Heard = false;
        v.Waited = 0;
        v.Late = false;
        v.Fade = fadeInSamples > 0 ? 0 : 1;
        v.FadeStep = fadeInSamples > 0 ? 1f / fadeInSamples : 0;
        v.Serial++;
    }

    /// <summary>Drops the voice at once; for voices that have not been heard yet or are already silent.</summary>
    internal void Release(Voice v)
    {
        lock (Gate) ReleaseLocked(v);
    }

    private static void ReleaseLocked(Voice v)
    {
        v.Active = false;
        v.InUse = false;
        v.Releasing = false;
    }

    /// <summary>Lets the voice fade out over <paramref name="samples"/> and then frees it; the caller lets go of it.</summary>
    internal void FadeOut(Voice v, int samples = RampSamples)
    {
        lock (Gate) FadeOutLocked(v, samples);
    }

    /// <summary>Fades out a play-once voice if it still is the start <paramref name="serial"/>.</summary>
    internal void FadeOut(Voice v, int serial, int samples)
    {
        lock (Gate)
            if (v.Serial == serial && v.Active && !v.Releasing) FadeOutLocked(v, samples);
    }

    private static void FadeOutLocked(Voice v, int samples)
    {
        if (!v.Active || !v.Heard)
        {
            ReleaseLocked(v);
            return;
        }
        v.Releasing = true;
        v.InUse = true;
        float step = -v.Fade / Math.Max(1, samples);
        // An already faster fade is kept.
        if (v.FadeStep >= 0 || step < v.FadeStep) v.FadeStep = step;
    }

    /// <summary>Lets <paramref name="seconds"/> of audio pass without producing samples.</summary>
    public void Skip(float seconds)
    {
        lock (Gate) SkipLocked(seconds);
    }

    private void SkipLocked(float seconds)
    {
        if (Paused)
        {
            pauseFade = 0;
            return;
        }
        pauseFade = 1;
        double outSamples = seconds * SampleRate;
        foreach (var v in voices)
        {
            if (!v.Active) continue;
            v.Heard = true;
            v.Applied = v.Volume * busVolume[(int)v.Bus];
            if (v.FadeStep != 0)
            {
                v.Fade = Math.Clamp(v.Fade + (float)(v.FadeStep * outSamples), 0, 1);
                if (v.Fade >= 1) v.FadeStep = 0;
                if (v.Fade <= 0 && v.FadeStep < 0) { End(v); continue; }
            }
            Advance(v, outSamples * v.Clip.SampleRate / SampleRate * v.Pitch);
        }
    }

    private static void Advance(Voice v, double samples)
    {
        v.Position += samples;
        int len = v.Clip.Count;
        if (v.Position < len) return;
        if (v.Loop && len > 0) v.Position %= len;
        else Finish(v);
    }

    private static void Finish(Voice v)
    {
        v.Active = false;
        if (v.OneShot || v.Releasing) { v.InUse = false; v.Releasing = false; }
    }

    private static void End(Voice v)
    {
        v.Fade = 0;
        v.FadeStep = 0;
        v.Active = false;
        if (v.OneShot || v.Releasing) { v.InUse = false; v.Releasing = false; }
    }

}
