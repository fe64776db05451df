using System.Numerics;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Game.Services;
using LaneRunner.Game.State;
using LaneRunner.Game.Track;
using LaneRunner.Game.UI;

namespace LaneRunner.Game.Core;

/// <summary>The runner: movement, input, distance, and its contacts, lives and death.</summary>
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
    private bool isSwipping = false;
    private Vector2 startingTouch = Vector2.Zero;
    // From another chance until its countdown ends.
    private bool restarting;

    /// <summary>
    /// The run stands still: the runner is down (the death, the game over, a video for another chance) or
    /// waits for the countdown that follows another chance. Running power-ups keep what they have left.
    /// </summary>
    public bool Halted => currentLife <= 0 || restarting;
    private UIManager? uiManager;
    public bool canMove = false;
    private PlayerSpawner? ps;
    private Vector3 targetPosition = Vector3.Zero;
    private DeathFlow? death;

    private const float SwipeThreshold = 0.01f;
    private const float LaneMin = -1.3f;
    private const float LaneMax = 4f;
    private const float GroundReturnSpeed = 5f;

    private static readonly int s_JumpingHash = AnimationController.ParameterId("Jumping");
    private static readonly int s_SlidingHash = AnimationController.ParameterId("Sliding");
    private static readonly int s_JumpSpeedHash = AnimationController.ParameterId("JumpSpeed");
    private static readonly int s_HitHash = AnimationController.ParameterId("Hit");

    /// <summary>A slide is under way (its collider is halved).</summary>
    public bool IsSliding => sliding;
    /// <summary>A jump is under way.</summary>
    public bool IsJumping => jumping;
    /// <summary>The run's HUD.</summary>
    internal UIManager? Hud => uiManager;
    internal AnimationController? Anim => anim;
    internal PlayerSpawner? Spawner => ps;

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
    private bool blinkHidden;

    /// <summary>An assist makes this run easier (relaxed, or slower than usual): records mark it and no best counts it.</summary>
    public bool Assisted => relaxed || speedScale < 1f;

    // Made on demand too: a runner that never had its first frame can still be sent to the menu.
    private DeathFlow Death => death ??= GetComponent<DeathFlow>() ?? SceneObject.AddComponent<DeathFlow>();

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
        ps = FindComponent<PlayerSpawner>();
        _ = Death;
        Run.Begin(maxLife);
        uiManager = FindComponent<UIManager>();
        uiManager?.Follow(this);
        GameManager.gm?.StartMissions();
        uiManager?.StarUICountDown();
        CallLater(nameof(StartRun), 3f);
        if (GameManager.gm != null) GameManager.gm.player = this;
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
        if (input.ActionDown(InputAction.LaneLeft)) ChangeLane(-valorCambioCarril);
        else if (input.ActionDown(InputAction.LaneRight)) ChangeLane(valorCambioCarril);
        else if (input.ActionDown(InputAction.Jump)) Jump();
        else if (input.ActionDown(InputAction.Slide)) Slide();

        if (input.TouchCount == 1) ReadSwipe(input.GetTouch(0), input.ScreenWidth);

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

    private void ReadSwipe(Touch touch, int screenWidth)
    {
        if (isSwipping)
        {
            float w = Math.Max(1, screenWidth);
            var d = new Vector2((touch.Position.X - startingTouch.X) / w, (touch.Position.Y - startingTouch.Y) / w);
            if (d.Length() > SwipeThreshold)
            {
                if (MathF.Abs(d.Y) > MathF.Abs(d.X))
                {
                    if (d.Y < 0) Slide();
                    else Jump();
                }
                else if (d.X < 0) ChangeLane(-valorCambioCarril);
                else ChangeLane(valorCambioCarril);
                isSwipping = false;
            }
        }
        if (touch.Phase == TouchPhase.Began)
        {
            startingTouch = touch.Position;
            isSwipping = true;
        }
        else if (touch.Phase == TouchPhase.Ended) isSwipping = false;
    }

    protected override void OnDestroyed()
    {
        // The runner goes, and with it the place the world's sounds are heard from.
        Host.Audio.Listener = null;
    }

    protected override void OnAfterFrame()
    {
        // A pause in the middle of a hit's blinking shows the runner, not an empty road.
        if (blinkHidden && Time.TimeScale <= 0 && model != null && !model.ActiveSelf) model.SetActive(true);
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
        ps?.PlayerCrash();
        ps?.PlayerShimmer(false);
        AudioManager.am?.PlayHitSound();

        if (currentLife > 0)
        {
            CallLater(nameof(CanMove), 0.75f);
            StartRoutine(nameof(Blinking), Blinking(invincibleTime, true));
            return;
        }

        Death.Die(this);
    }

    private void StartRun()
    {
        restarting = false;
        anim?.Play("runStart");
        canMove = true;
        speed = minSpeed;
        // The start's protection shimmers: a blink that hides the runner reads as a hit.
        StartRoutine(nameof(Blinking), Blinking(invincibleTime, false));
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

    public void IncreaseSpeed()
    {
        float p = speed * 1.07f;
        speed = p >= maxSpeed ? maxSpeed : p;
    }

    public int GetCurrentLife() => currentLife;

    // The protection's routine is kept and started again, so a hit allocates nothing.
    private BlinkRoutine? blinker;

    private IEnumerator<Wait> Blinking(float time, bool blink)
    {
        // One still running (stopped from outside before its end) keeps its own; a fresh one takes over.
        var b = blinker is { Running: false } ? blinker : blinker = new BlinkRoutine(this);
        b.Restart(time, blink);
        return b;
    }

    /// <summary>
    /// Protected for a time: a second of the start's shimmer or the hit's blinking, then blinking
    /// (a hit) until the time is up or the protection is taken away.
    /// </summary>
    private sealed class BlinkRoutine(Player player) : IEnumerator<Wait>
    {
        private const float BlinkPeriod = 0.1f;
        private RunState run = null!;
        private float time, timer, lastBlink;
        private bool blink, enabled;
        private int step;

        public bool Running { get; private set; }
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Restart(float time, bool blink)
        {
            this.time = time;
            this.blink = blink;
            step = 0;
            Running = true;
        }

        public bool MoveNext()
        {
            var p = player;
            switch (step)
            {
                case 0:
                    run = p.Run;
                    run.SetProtected(true);
                    if (!blink) p.ps?.PlayerShimmer(true);
                    enabled = false;
                    timer = 0;
                    lastBlink = 0;
                    step = 1;
                    Current = Wait.Seconds(1f);
                    return true;
                case 1:
                    p.speed = p.minSpeed;
                    step = 2;
                    break;
                case 2:
                    float dt = p.Time.DeltaTime;
                    timer += dt;
                    lastBlink += dt;
                    if (lastBlink > BlinkPeriod)
                    {
                        lastBlink = 0;
                        enabled = !enabled;
                    }
                    break;
                default:
                    return false;
            }
            if (timer < time && run.Protected)
            {
                if (blink)
                {
                    p.model?.SetActive(enabled);
                    p.blinkHidden = !enabled;
                }
                Current = Wait.NextFrame;
                return true;
            }
            p.model?.SetActive(true);
            p.blinkHidden = false;
            p.ps?.PlayerShimmer(false);
            run.SetProtected(false);
            step = 3;
            Running = false;
            return false;
        }

        public void Reset() => step = 0;

        public void Dispose() { }
    }

    public void Begin()
    {
        Run.SetLives(1);
        canMove = false;
        restarting = true;
        Death.Revive(this);
        // Back where it fell, next to obstacles: protected through the countdown until the start's own blinking ends.
        Run.SetProtected(true);
        Init();
    }

    public void Init()
    {
        var am = AudioManager.am;
        am?.PlayGameMusic(am.gameMusic);
        LevelChanger.instance?.FadeIn();
        uiManager?.StarUICountDown();
        CallLater(nameof(StartRun), 3f);
    }

    public void IrMenu(float time) => CallLater(nameof(CallMenu), time);

    private void CallMenu() => Death.ToMenu(this);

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
        return MathF.Abs(d) <= maxStep ? to : from + MathF.Sign(d) * maxStep;
    }

    private static Vector3 StepTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0 ? to : from + d / len * maxStep;
    }
}
