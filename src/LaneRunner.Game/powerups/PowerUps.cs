using System.Numerics;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Core;
using LaneRunner.Game.UI;

namespace LaneRunner.Game.Powerups;

/// <summary>A power-up pickup and its timed effect: magnet, coin multiplier, invincibility or extra life.</summary>
public class PowerUps : Component
{
    public enum TypePowerUps
    {
        NONE = 0,
        MAGNETIC_COIN = 1,
        SCORE_MULTIPLAYER = 2,
        INVINCIBILITY = 3,
        EXTRALIFE = 4,
    }

    public TypePowerUps typeOfPowerUps;
    public float duration;
    public Sprite? icon;
    public SoundClip? activatedSound;
    public ParticleEmitter? activatedParticle;
    public bool canBeSpawned = true;
    public bool _active;
    protected readonly Vector3 k_HalfExtentsBox = new(20, 1, 10);
    public const int k_LayerMask = 8;
    protected BoxCollider[] returnColliders = new BoxCollider[20];
    public const int k_MaxLives = 3;
    public const int k_CoinValue = 5;
    public float _sinceTime;
    private UIManager? uiManager;
    private PlayerSpawner? ps;

    protected override void OnCreated() { }

    protected override void OnFirstFrame() { }

    protected override void OnTriggerContact(BoxCollider other) { }

    private void addPanelIconPowerUp() { }

    public void Started() { }

    protected override void OnFrame() { }

    public void Ended() { }

    public void ResetTime() { }
}
