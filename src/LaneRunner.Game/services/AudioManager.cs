using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Services;

/// <summary>Music, shared sound effects and the stored sound setting.</summary>
public class AudioManager : Component
{
    public static AudioManager? am;
    public AudioChannel? musicSource;
    public AudioChannel? soundSource;
    public AudioChannel? soundSourceCoin;
    public SoundClip? gameMusic;
    public SoundClip? menuMusic;
    public SoundClip? uiClick;
    public SoundClip? coinDroppet;
    public SoundClip? uiSlide;
    public SoundClip? collect;
    public SoundClip? powerUp;
    public SoundClip? death;
    public SoundClip? hit1;
    public SoundClip? hit2;
    public SoundClip? hit3;
    public SoundClip? jump;
    public int activeSound;

    protected override void OnCreated() { }

    protected override void OnFirstFrame() { }

    public void CheckSoundActive() { }

    public void SetSoundValue(int value) { }

    public void PlayGameMusic(SoundClip? gameMusic) { }

    public void StopGameMusic() { }

    public void PlayDeathSound() { }

    public void PlayPowerUpSound() { }

    public void PlayUIClick() { }

    public void PlayCollectSound() { }

    public void PlaySoundFX(SoundClip? a) { }

    public void PlayOneShotSoundFX(SoundClip? a) { }

    public void PlayOneShotCoin(SoundClip? a) { }

    public void SetSoundFxVolume(float value) { }

    public void SetSoundMusicVolume(float value) { }
}
