using System.Numerics;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Game.UI;

namespace LaneRunner.Game.Core;

/// <summary>The runner: movement, input, distance, and its contacts, lives and death.</summary>
public class Player : Component
{
    public float speed = 10;
    public float laneSpeed = 10;
    public float jumpLength = 7.5f;
    public float jumpHeight = 2;
    public float slideLength = 0;
    public int maxLife = 3;
    public float minSpeed = 10;
    public float maxSpeed = 30;
    public float invincibleTime = 0;
    public SceneObject? model;
    public List<SceneObject> magnetCoins = new();
    public float k_MagnetSpeed = 20;
    public const int k_CoinsLayerIndex = 8;
    public bool _invincible = false;
    public bool _doblePuntuacion = false;
    private AnimationController? anim;
    private RigidBody? rb;
    private BoxCollider? boxCollider;
    private float valorCambioCarril = 1.4f;
    private float currentLane;
    private Vector3 verticalTargetPosition = Vector3.Zero;
    private bool jumping = false;
    private float jumpStart = 0;
    private bool sliding = false;
    private float slideStart = 0;
    private Vector3 boxColliderSize;
    private bool isSwipping = false;
    private Vector2 startingTouch = Vector2.Zero;
    public int currentLife;
    private UIManager? uiManager;
    public int coins = 0;
    public float score = 0;
    public bool canMove = false;
    private PlayerSpawner? ps;
    private Vector3 targetPosition = Vector3.Zero;

    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }

    protected override void OnAfterFrame() { }

    protected override void OnPhysicsStep() { }

    protected override void OnTriggerContact(BoxCollider other) { }

    private void StartRun() { }

    private void ChangeLane(float direction) { }

    private void Jump() { }

    private void Slide() { }

    private void CanMove() { }

    public void IncreaseSpeed() { }

    public int GetCurrentLife() { return 0; }

    private IEnumerator<Wait> Blinking(float time) { yield break; }

    public void Begin() { }

    public void Init() { }

    public void IrMenu(float time) { }

    private void CallMenu() { }

    public void SumaUnaVida() { }

    public void ActiveParticlesExtraLive() { }

    public void DisableParticlesExtraLive() { }

    public void ActiveParticlesMagneticCoin() { }

    public void DisableParticlesMagneticCoin() { }

    public void ActiveParticlesInvensible() { }

    public void DisableParticlesInvensible() { }

    public void ActiveParticlesScoreXDos() { }

    public void DisableParticlesScoreXDos() { }
}
