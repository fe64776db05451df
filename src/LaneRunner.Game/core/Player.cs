using System.Numerics;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Game.Services;
using LaneRunner.Game.State;
using LaneRunner.Game.Track;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Core;

/// <summary>The runner: movement from the input actions, distance, and its contacts, lives and death.</summary>
public class Player : Component, IRunner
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
    /// <summary>Coins a magnet may hold at once without the lists growing mid-run.</summary>
    private const int MagnetRoom = 64;
    public float k_MagnetSpeed = 20;
    public const int k_CoinsLayerIndex = GameLayers.Coins;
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
    // The touch form of the keys: a drag read as a lane change, a jump or a slide.
    private readonly SwipeReader swipes = new();
    // From another chance until its countdown ends.
    private bool restarting;

    /// <summary>
    /// The run stands still: the runner is down (the death, the game over, a video for another chance) or
    /// waits for the countdown that follows another chance. Running power-ups keep what they have left.
    /// </summary>
    public bool Halted => currentLife <= 0 || restarting;
    // The run's keeper (missions, the way back to the menu), its HUD and the spawner that made this runner.
    [Needs] private GameManager gm = null!;
    [Needs] private IRunHud uiManager = null!;
    [Needs] private PlayerSpawner ps = null!;
    public bool canMove = false;
    public bool CanSteer => canMove;
    private Vector3 targetPosition = Vector3.Zero;
    private DeathFlow? death;

    /// <summary>
    /// The limits sit a little inside the first refused steps, -1.4 and 4.2, so rounding in the
    /// lane sums cannot change the outcome.
    /// </summary>
    private const float LaneMin = -1.3f;
    private const float LaneMax = 4f;
    private const float GroundReturnSpeed = 5f;

    private static readonly int s_JumpingHash, s_SlidingHash, s_JumpSpeedHash, s_HitHash;

    // Set in a static constructor, which runs before the first runner is made, not at the run's
    // first slide or jump (where setting up the type would cost that frame an allocation).
    static Player()
    {
        s_JumpingHash = AnimationController.ParameterId("Jumping");
        s_SlidingHash = AnimationController.ParameterId("Sliding");
        s_JumpSpeedHash = AnimationController.ParameterId("JumpSpeed");
        s_HitHash = AnimationController.ParameterId("Hit");
    }

    /// <summary>A slide is under way (its collider is halved).</summary>
    public bool IsSliding => sliding;
    /// <summary>A jump is under way.</summary>
    public bool IsJumping => jumping;
    /// <summary>The run's HUD.</summary>
    internal IRunHud Hud => uiManager;

    // The run's values are the host's run state; these names read it.
    private RunState? run;
    public RunState Run => run ??= RunState.Of(Host);
    public int coins => Run.Coins;
    /// <summary>The distance run.</summary>
    public float score => Run.Distance;
    public int currentLife => Run.Lives;
    /// <summary>The invincibility power-up is under way.</summary>
    public bool _invincible => Run.Invincible;
    /// <summary>The multiplier power-up is under way.</summary>
    public bool _doblePuntuacion => Run.DoubleCoins;
    /// <summary>The runner made a move (a lane change, a jump or a slide begun).</summary>
    public event Action<MoveKind>? Moved;

    /// <summary>A hit costs no life and never ends the run: the player ends it from the pause panel.</summary>
    public bool relaxed;
    /// <summary>The share of the usual speeds the run goes at: its start, its ramp and its cap alike.</summary>
    public float speedScale = 1f;

    /// <summary>An assist makes this run easier (relaxed, or slower than usual): records mark it and no best counts it.</summary>
    public bool Assisted => relaxed || speedScale < 1f;

    // Made on demand too: a runner that never had its first frame can still be sent to the menu.
    private DeathFlow Death => death ??= GetComponent<DeathFlow>() ?? SceneObject.AddComponent<DeathFlow>();
    private ProtectionBlink? blink;
    private ProtectionBlink Blink => blink ??= GetComponent<ProtectionBlink>() ?? SceneObject.AddComponent<ProtectionBlink>();

    // The obstacle whose contact cost the last life, and in which frame: the hit's protection starts at
    // once, and the obstacle, which hears of the same contact after the runner, must still take it as a hit.
    private SceneObject? lastHitBy;
    private long lastHitFrame = -1;

    /// <summary>This obstacle's contact has just cost the runner a life.</summary>
    public bool WasJustHitBy(SceneObject obstacle) => lastHitBy == obstacle && lastHitFrame == Host.Clock.FrameCount;

    protected override void OnFirstFrame()
    {
        canMove = false;
        currentLane = valorCambioCarril;
        relaxed = Comfort.Relaxed(Host);
        speedScale = Comfort.GameSpeed(Host) / 100f;
        speed *= speedScale;
        minSpeed *= speedScale;
        maxSpeed *= speedScale;
        k_MagnetSpeed += speed;
        rb = GetComponent<RigidBody>();
        anim = GetComponentInChildren<AnimationController>();
        boxCollider = GetComponent<BoxCollider>();
        if (boxCollider != null) boxColliderSize = boxCollider.Size;
        // Room for the coins a magnet pulls, here and where they are held, so that its first pull costs nothing.
        magnetCoins.EnsureCapacity(MagnetRoom);
        ps.SceneObject.ReserveSiblings(MagnetRoom);
        _ = Death;
        _ = Blink;
        Run.Begin(maxLife);
        uiManager.Follow(this);
        gm.StartMissions();
        uiManager.StarUICountDown();
        CallLater(nameof(StartRun), 3f);
        gm.player = this;
    }

    protected override void OnFrame()
    {
        // The world's sounds are heard from the runner.
        Host.Audio.Listener = SceneObject.Position;
        if (!canMove) return;
        float dt = Time.DeltaTime;
        var self = SceneObject;

        Run.AddDistance(dt * speed);

        var input = Input;
        // One key move a frame, the first of these; a swipe ending in the same frame makes its own.
        if (input.ActionDown(InputAction.LaneLeft)) Steer(InputAction.LaneLeft);
        else if (input.ActionDown(InputAction.LaneRight)) Steer(InputAction.LaneRight);
        else if (input.ActionDown(InputAction.Jump)) Steer(InputAction.Jump);
        else if (input.ActionDown(InputAction.Slide)) Steer(InputAction.Slide);

        if (swipes.Read(input) is InputAction swiped) Steer(swiped);

        float z = self.Position.Z;
        if (jumping)
        {
            float t = (z - jumpStart) / jumpLength;
            if (t >= 1f)
            {
                jumping = false;
                anim?.SetBool(s_JumpingHash, false);
            }
            else verticalTargetPosition.Y = MathF.Sin(MathF.PI * t) * jumpHeight;
        }
        else verticalTargetPosition.Y = StepTowards(verticalTargetPosition.Y, 0f, GroundReturnSpeed * dt);

        if (sliding && (z - slideStart) / slideLength >= 1f)
        {
            sliding = false;
            anim?.SetBool(s_SlidingHash, false);
            if (boxCollider != null) boxCollider.Size = boxColliderSize;
        }

        var position = self.Position;
        targetPosition = new Vector3(verticalTargetPosition.X, verticalTargetPosition.Y, position.Z);
        self.Position = StepTowards(position, targetPosition, laneSpeed * dt);
    }

    private void Steer(InputAction move)
    {
        switch (move)
        {
            case InputAction.LaneLeft: ChangeLane(-valorCambioCarril); break;
            case InputAction.LaneRight: ChangeLane(valorCambioCarril); break;
            case InputAction.Jump: Jump(); break;
            case InputAction.Slide: Slide(); break;
        }
    }

    protected override void OnDestroyed()
    {
        // The runner goes, and with it the place the world's sounds are heard from.
        Host.Audio.Listener = null;
    }

    protected override void OnAfterFrame()
    {
        // The pull is limited per frame by time, and the target lies 0.35 ahead of the runner.
        float step = k_MagnetSpeed * Time.DeltaTime;
        // Moving the coins never moves the runner: its place is worked out once.
        bool targetSet = false;
        for (int i = 0; i < magnetCoins.Count; i++)
        {
            var coin = magnetCoins[i];
            if (!coin.Alive()) continue;
            if (!targetSet) { targetPosition = SceneObject.Position + new Vector3(0, 0, 0.35f); targetSet = true; }
            coin.Position = StepTowards(coin.Position, targetPosition, step);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (rb != null) rb.Velocity = new Vector3(0, 0, speed);
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        var thing = other.SceneObject;
        if (thing.Layer == k_CoinsLayerIndex)
        {
            thing.SetActive(false);
            int pulled = magnetCoins.IndexOf(thing);
            if (pulled >= 0)
            {
                thing.SetParent(thing.GetComponent<Coin>()?.transformParent, true);
                magnetCoins.RemoveAt(pulled);
            }
            var am = AudioManager.am;
            am?.PlayOneShotCoin(am.collect);
            AddCoins(_doblePuntuacion ? 2 : 1);
        }

        if (Run.Protected || Run.Invincible) return;
        if (thing.Tag != "Obstacle") return;
        // A runner already down cannot be hit again: a second death would bank the run's coins twice.
        if (currentLife <= 0) return;

        canMove = false;
        lastHitBy = thing;
        lastHitFrame = Host.Clock.FrameCount;
        if (!relaxed) Run.SetLives(currentLife - 1);
        GameTrace.Hit(this, thing, currentLife);
        Progress.Records.Of(Host).CountHit(thing);
        anim?.SetTrigger(s_HitHash);
        speed = 0;
        ps.PlayerCrash();
        ps.PlayerShimmer(false);
        AudioManager.am?.PlayHitSound();

        if (currentLife > 0)
        {
            CallLater(nameof(CanMove), 0.75f);
            Blink.Begin(invincibleTime, true);
            return;
        }

        Death.Die();
    }

    private void StartRun()
    {
        restarting = false;
        anim?.Play("runStart");
        canMove = true;
        speed = minSpeed;
        // The start's protection shimmers: a blink that hides the runner reads as a hit.
        Blink.Begin(invincibleTime, false);
    }

    private void ChangeLane(float direction)
    {
        float n = currentLane + direction;
        if (n < LaneMin || n > LaneMax) return;
        currentLane = n;
        verticalTargetPosition = new Vector3(n - valorCambioCarril, 0, 0);
        Moved?.Invoke(MoveKind.ChangeLane);
    }

    private void Jump()
    {
        if (jumping) return;
        jumpStart = SceneObject.Position.Z;
        anim?.SetFloat(s_JumpSpeedHash, speed / jumpLength);
        anim?.SetBool(s_JumpingHash, true);
        jumping = true;
        AudioManager.am?.PlayJumpSound();
        Moved?.Invoke(MoveKind.Jump);
    }

    private void Slide()
    {
        if (jumping || sliding) return;
        slideStart = SceneObject.Position.Z;
        anim?.SetFloat(s_JumpSpeedHash, speed / slideLength);
        anim?.SetBool(s_SlidingHash, true);
        if (boxCollider != null)
        {
            var size = boxCollider.Size;
            boxCollider.Size = new Vector3(size.X, size.Y * 0.5f, size.Z);
        }
        sliding = true;
        AudioManager.am?.PlaySlideSound();
        Moved?.Invoke(MoveKind.Slide);
    }

    private void CanMove() => canMove = true;

    /// <summary>The runner sets off again from its lowest speed (a second after a hit or another chance).</summary>
    public void ResumeAtMinSpeed() => speed = minSpeed;

    public void IncreaseSpeed()
    {
        // Grows by 7% up to maxSpeed: 10 becomes 10.7, and 29 would give 31.03 but stops at 30.
        float p = speed * 1.07f;
        speed = p >= maxSpeed ? maxSpeed : p;
    }

    public int GetCurrentLife() => currentLife;

    public void Begin()
    {
        Run.SetLives(1);
        canMove = false;
        restarting = true;
        Death.Revive();
        // Back where it fell, next to obstacles: protected through the countdown until the start's own blinking ends.
        Run.SetProtected(true);
        Init();
    }

    public void Init()
    {
        var am = AudioManager.am;
        am?.PlayGameMusic(am.gameMusic);
        LevelChanger.instance?.FadeIn();
        uiManager.StarUICountDown();
        CallLater(nameof(StartRun), 3f);
    }

    public void IrMenu(float time) => Death.ToMenuAfter(time);

    /// <summary>Adds to the balance what the run has not banked yet (the game is closing).</summary>
    internal void BankCoins() => Death.BankCoins();

    public void SumaUnaVida() => Run.SetLives(currentLife + 1);

    /// <summary>Adds coins to the run's count, the one way a pickup changes it; coins taken after the run was banked reach the balance too.</summary>
    public void AddCoins(int amount)
    {
        Run.AddCoins(amount);
        Death.CoinsAdded();
    }

    private static float StepTowards(float from, float to, float maxStep)
    {
        float d = to - from;
        // Lands exactly on the target when it is within reach, so it never overshoots.
        return MathF.Abs(d) <= maxStep ? to : from + MathF.Sign(d) * maxStep;
    }

    private static Vector3 StepTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // Moves along the straight line: from the origin towards (3, 4, 0) with a step of 1 it
        // gives (0.6, 0.8, 0).
        return len <= maxStep || len == 0 ? to : from + d / len * maxStep;
    }
}
