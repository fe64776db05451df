/*
 * Holds the characters, effect objects and sounds in public fields, and receives the runner's
 * calls for crashes and power-ups. Player finds it in OnFirstFrame and calls it through a null
 * check, so a scene without one still runs. The method bodies are empty, so these calls change no
 * state.
 */
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>Creates the chosen character and switches its crash, KO and power-up effects.</summary>
public class PlayerSpawner : Component
{
    public SceneObject[] players = [];
    public SceneObject? KoParticle;
    public SceneObject? CrashParticle;
    public SceneObject? ExtraLifeParticles;
    public SceneObject? InvincibilityParticles;
    public SceneObject? MagnetParticles;
    public SceneObject? MultiplierParticles;
    public SoundClip? magneticPower;
    public SoundClip? ExtraLifePower;
    public SoundClip? twoXPower;
    public SoundClip? InvensiblePower;
    public AudioChannel? audioSource;
    private SceneObject? inst;

    protected override void OnCreated() { }

    protected override void OnFrame() { }

    /// <summary>
    /// Player calls this on each contact that costs a life, after setting speed to 0.
    /// </summary>
    public void PlayerCrash() { }

    public void PlayerCrashOff() { }

    public void PlayerDeath() { }

    public void PlayerDeathOff() { }

    public void PlayerExtraLife(bool valor) { }

    public void PlayerMultiplierParticles(bool valor) { }

    public void PlayerMagnetParticles(bool valor) { }

    public void PlayerInvincibilityParticles(bool valor) { }
}
