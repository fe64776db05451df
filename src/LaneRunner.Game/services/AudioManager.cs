using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Services;

/// <summary>
/// Music, shared sound effects and the stored sound setting. The effects volume and the sound
/// switch are the mixer's bus levels: every sound that is not music, wherever it is played from,
/// goes through the effects bus, so 0 or off is silence.
/// </summary>
public class AudioManager : Component
{
    public static AudioManager? am { get => GameStatics.Get<AudioManager>(); set => GameStatics.Set(value); }
    public AudioChannel? musicSource;
    public AudioChannel? soundSource;
    public AudioChannel? soundSourceCoin;
    public SoundClip? gameMusic;
    public SoundClip? menuMusic;
    public SoundClip? uiClick;
    public SoundClip? coinDroppet;
    public SoundClip? uiSlide;
    public SoundClip? collect;
    /// <summary>The other coin takes, heard in turn once a streak has climbed to its top.</summary>
    public SoundClip? collect2, collect3;
    public SoundClip? powerUp;
    public SoundClip? gift;
    public SoundClip? reward;
    public SoundClip? slide;
    public SoundClip? death;
    public SoundClip? hit1;
    public SoundClip? hit2;
    public SoundClip? hit3;
    public SoundClip? jump;
    public int activeSound;
    /// <summary>The player's effects level, 0 to 1: the effects bus while the sound is on.</summary>
    public float effectsVolume = 1f;

    public const string SoundKey = "CONST_SOUND_ACTIVE";

    /// <summary>Seconds over which one tune hands over to the next.</summary>
    public const float MusicCrossfade = 0.8f;
    /// <summary>Coins sound on this many voices at most: a magnet's haul restarts the sound instead of stacking it.</summary>
    public const int CoinVoices = 2;
    /// <summary>Coins closer together than this make a streak, each a step higher than the last.</summary>
    public const float CoinStreakGap = 0.35f;
    public const float CoinStepSemitones = 1f;
    public const int CoinStreakSteps = 7;

    /// <summary>Seconds between two meows at the least, whichever cats they come from.</summary>
    public const float MeowGap = 1.1f;
    private double lastMeowAt = double.NegativeInfinity;

    /// <summary>True (and the turn is taken) if no cat has meowed for <see cref="MeowGap"/>.</summary>
    public bool TakeMeowTurn()
    {
        double now = Time.UnscaledTime;
        if (now - lastMeowAt < MeowGap) return false;
        lastMeowAt = now;
        return true;
    }

    private double lastCoinAt = double.NegativeInfinity;
    private int topTurn;
    private static readonly float[] TopDetune = [0f, 0.3f, -0.25f];
    private int coinStreak;
    private int nextHit;

    protected override void OnCreated()
    {
        KeepFirstCopy<AudioManager>(LaterCopy.DestroyAtFrameEnd);
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnFirstFrame()
    {
        if (am != this) return;
        CheckSoundActive();
        PlayGameMusic(menuMusic);
    }

    public void CheckSoundActive()
    {
        activeSound = Host.Settings.GetInt(SoundKey, 1);
        ApplyLevels();
    }

    public void SetSoundValue(int value)
    {
        Host.Settings.SetInt(SoundKey, value);
        ApplyLevels();
    }

    // The switch is a plain field that the start screen flips, so the levels are set again every frame (two stores).
    protected override void OnFrame()
    {
        if (am == this) ApplyLevels();
    }

    private void ApplyLevels()
    {
        var mixer = Host.Audio.Mixer;
        mixer.SetBusVolume(AudioBus.Effects, On ? effectsVolume : 0f);
        mixer.SetBusVolume(AudioBus.Music, On ? 1f : 0f);
    }

    private bool On => activeSound == 1;

    public void PlayGameMusic(SoundClip? gameMusic)
    {
        if (!On)
        {
            StopGameMusic();
            return;
        }
        if (musicSource == null) return;
        musicSource.Clip = gameMusic;
        // Menu and run music hand over with a crossfade; from silence the tune simply starts.
        musicSource.Play(MusicCrossfade);
    }

    public void StopGameMusic() => musicSource?.Stop();

    public void PlayDeathSound()
    {
        if (!On) return;
        StopGameMusic();
        PlayOn(soundSource, death);
    }

    public void PlayPowerUpSound()
    {
        if (!On) return;
        StopGameMusic();
        PlayOn(soundSource, powerUp);
    }

    public void PlayUIClick()
    {
        if (On) PlayOn(soundSource, uiClick);
    }

    public void PlayCollectSound()
    {
        if (On) PlayOn(soundSource, collect);
    }

    public void PlaySoundFX(SoundClip? a)
    {
        if (On) PlayOn(soundSource, a);
    }

    public void PlayOneShotSoundFX(SoundClip? a)
    {
        if (On) soundSource?.PlayOnce(a);
    }

    public void PlayOneShotCoin(SoundClip? a)
    {
        if (!On || soundSourceCoin == null) return;
        double now = Time.UnscaledTime;
        bool streak = now - lastCoinAt <= CoinStreakGap;
        coinStreak = streak ? Math.Min(coinStreak + 1, CoinStreakSteps) : 0;
        lastCoinAt = now;
        float semitones = coinStreak * CoinStepSemitones;
        var clip = a;
        if (streak && coinStreak == CoinStreakSteps)
        {
            // At the top of a streak the coins take turns between their takes, each a little off the
            // top note, so a long line of coins is not one sound over and over.
            int turn = topTurn++ % 3;
            clip = turn switch { 1 => collect2 ?? a, 2 => collect3 ?? a, _ => a };
            semitones += TopDetune[turn];
        }
        else topTurn = 0;
        float pitch = MathF.Pow(2f, semitones / 12f);
        soundSourceCoin.PlayOnce(clip, 1f, pitch, CoinVoices);
    }

    /// <summary>The runner's jump, over the effects so that it cuts nothing.</summary>
    public void PlayJumpSound()
    {
        if (On) soundSource?.PlayOnce(jump);
    }

    /// <summary>The runner dropping into a slide, over the effects.</summary>
    public void PlaySlideSound()
    {
        if (On) soundSource?.PlayOnce(slide);
    }

    /// <summary>One of the three hit sounds in turn, over the effects so that it cuts nothing.</summary>
    public void PlayHitSound()
    {
        if (!On) return;
        var clip = (nextHit++ % 3) switch { 0 => hit1, 1 => hit2, _ => hit3 };
        soundSource?.PlayOnce(clip ?? hit1 ?? hit2 ?? hit3);
    }

    private static void PlayOn(AudioChannel? channel, SoundClip? clip)
    {
        if (channel == null) return;
        channel.Clip = clip;
        channel.Play();
    }

    /// <summary>Steps the effects level by <paramref name="value"/>; a step that would leave 0..1 is refused whole.</summary>
    public void SetSoundFxVolume(float value)
    {
        if (!InRange(effectsVolume + value)) return;
        effectsVolume = Math.Clamp(effectsVolume + value, 0f, 1f);
        ApplyLevels();
    }

    public void SetSoundMusicVolume(float value)
    {
        if (musicSource != null && InRange(musicSource.Volume + value)) musicSource.Volume += value;
    }

    // A step that would leave the range is refused whole rather than clamped.
    private static bool InRange(float n) => n is >= 0f and <= 1f;
}
