/*
 * Puts a copy of the template picked by the game manager's characterIndex into the scene when the
 * spawner is created, then follows that runner every frame. Player and ProtectionBlink call in to
 * switch the crash and shimmer effects. The magnet and invincibility loops play on one shared
 * channel, so the later start takes it over.
 */
using System.Numerics;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Services;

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
    /// <summary>The soft glow over the runner while the start's protection runs.</summary>
    public SceneObject? StartShimmer;
    public SoundClip? magneticPower;
    public SoundClip? ExtraLifePower;
    public SoundClip? twoXPower;
    public SoundClip? InvensiblePower;
    public AudioChannel? audioSource;
    private SceneObject? inst;
    // Which character runs is the game manager's choice.
    [Needs] private GameManager gm = null!;

    /// <summary>The runner this spawner created, or null.</summary>
    public SceneObject? Runner => inst;

    protected override void OnCreated()
    {
        // Must come before the index check: falling back to character 0 would still read past the
        // end of an empty array.
        if (players.Length == 0)
        {
            Log("PlayerSpawner: no character templates; no runner is created");
            return;
        }
        int index = gm.characterIndex;
        // With three templates, 0 to 2 pass; -1 or 3 becomes 0.
        if (index < 0 || index >= players.Length)
        {
            // A bad index in the save or the menu must not leave the run without a runner.
            Log("PlayerSpawner: character index " + index + " is outside the " + players.Length + " characters; character 0 is used");
            index = 0;
        }
        var template = players[index];
        inst = Host.Copy(template);
        inst.Position = SceneObject.Position;
        inst.Rotation = Quaternion.Identity;
        // A sibling of the spawner, not its child: the spawner moves to the runner each frame and
        // would carry a child along.
        inst.SetParent(SceneObject.Parent, true);
    }

    protected override void OnFrame()
    {
        // Without a living runner the spawner stays where it last was.
        if (inst.Alive()) SceneObject.Position = inst.Position;
    }

    /// <summary>
    /// Called by Player on each hit that counts, the last one included; after a hit survived, the
    /// effect ends before steering returns at 0.75 seconds.
    /// </summary>
    public void PlayerCrash()
    {
        CrashParticle?.SetActive(true);
        CallLater(nameof(PlayerCrashOff), 0.5f);
    }

    public void PlayerCrashOff() => CrashParticle?.SetActive(false);

    public void PlayerShimmer(bool on) => StartShimmer?.SetActive(on);

    public void PlayerDeath() => KoParticle?.SetActive(true);

    public void PlayerDeathOff() => KoParticle?.SetActive(false);

    public void PlayerExtraLife(bool valor) => ExtraLifeParticles?.SetActive(valor);

    public void PlayerMultiplierParticles(bool valor) => MultiplierParticles?.SetActive(valor);

    public void PlayerMagnetParticles(bool valor)
    {
        if (MagnetParticles == null) return;
        MagnetParticles.SetActive(valor);
        if (magneticPower == null || !SoundOn()) return;
        if (valor) StartLoop(magneticPower);
        else audioSource?.Stop();
    }

    public void PlayerInvincibilityParticles(bool valor)
    {
        if (InvensiblePower == null) return;
        InvincibilityParticles?.SetActive(valor);
        if (!SoundOn()) return;
        if (valor) StartLoop(InvensiblePower);
        else audioSource?.Stop();
    }

    /// <summary>
    /// Without an audio manager the comparison is null with 1, which is false, so no loop starts.
    /// </summary>
    private static bool SoundOn() => AudioManager.am?.activeSound == 1;

    private void StartLoop(SoundClip clip)
    {
        if (audioSource == null) return;
        audioSource.Loop = true;
        audioSource.Clip = clip;
        audioSource.Play();
    }
}
