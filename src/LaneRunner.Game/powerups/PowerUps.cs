using System.Numerics;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Game.State;
using LaneRunner.Game.Track;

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

    /// <summary>The kind this pickup gives; set by its template.</summary>
    public PowerUpKind? kind;
    public TypePowerUps typeOfPowerUps => kind?.Id ?? TypePowerUps.NONE;
    public float duration => kind?.Duration ?? 0;
    public Sprite? icon => kind?.Icon;
    public ParticleEmitter? activatedParticle;
    public bool canBeSpawned = true;
    public bool _active;
    protected readonly Vector3 k_HalfExtentsBox = new(20, 1, 10);
    public const int k_LayerMask = 8;
    protected BoxCollider[] returnColliders = new BoxCollider[20];
    public const int k_MaxLives = PowerUpEffects.MaxLives;
    public const int k_CoinValue = PowerUpEffects.ExtraLifeCoins;
    // What the seconds run were when this pickup's effect ended, for its icon's empty bar; while it runs they are the run state's.
    private float endedAt;
    /// <summary>Seconds this pickup's effect has run.</summary>
    public float _sinceTime => _active ? CurrentRun.SecondsRun((int)typeOfPowerUps) : endedAt;
    // Where a taken pickup's effect starts and is shown: without it, a pickup would do nothing.
    [Needs] private IPowerUpShelf shelf = null!;
    [Optional] private PlayerSpawner? ps;
    private bool ShelfAlive => shelf is Component c && c.Alive();
    // Looked up by name once: building the mask allocates.
    private int coinsMask;

    /// <summary>The run this pickup's effect changes.</summary>
    public RunState CurrentRun => RunState.Of(Host);
    /// <summary>The runner, when there is one.</summary>
    public Player? Runner
    {
        get
        {
            var gm = GameManager.gm;
            return gm.Alive() && gm.player.Alive() ? gm.player : null;
        }
    }
    /// <summary>The spawner, which shows the runner's particles, while there is a runner.</summary>
    public PlayerSpawner? Spawner => Runner != null ? ps : null;

    protected override void OnCreated()
    {
        coinsMask = Host.Layers.Mask(GameLayers.CoinsName);
    }

    protected override void OnFirstFrame()
    {
        canBeSpawned = false;
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        var am = AudioManager.am;
        if (am.Alive() && kind != null) am.PlaySoundFX(kind.Sound(am));
        if (kind != null) Progress.Records.Of(Host).CountPowerUp(kind.TraceKey);
        addPanelIconPowerUp();
    }

    private void addPanelIconPowerUp()
    {
        if (ShelfAlive) shelf.AddNewPowerUpsButton(this);
    }

    public void Started()
    {
        CurrentRun.StartPowerUp((int)typeOfPowerUps, duration);
        _active = true;
        if (Runner == null) return;
        kind?.Effect.Start?.Invoke(this);
    }

    protected override void OnFrame() => Run(Time.DeltaTime);

    /// <summary>
    /// One frame of the running effect. The pickup's own update runs it while the pickup is shown; once its
    /// segment hides it, the HUD icon runs it instead, so the effect still ends at its duration.
    /// </summary>
    internal void Run(float dt)
    {
        if (!_active) return;
        if (Runner is { Halted: true }) return;
        if (CurrentRun.AdvancePowerUp((int)typeOfPowerUps, dt) >= duration)
        {
            Ended();
            return;
        }
        kind?.Effect.Step?.Invoke(this);
    }

    /// <summary>Pulls the coins near the runner toward it (the magnet's frame).</summary>
    public void PullCoins()
    {
        var player = Runner;
        if (player == null) return;
        var runner = player.SceneObject;
        int n = Host.Physics.OverlapBox(runner.Position, k_HalfExtentsBox, runner.Rotation, coinsMask, returnColliders);
        var pulled = player.magnetCoins;
        for (int i = 0; i < n; i++)
        {
            var coin = returnColliders[i].SceneObject;
            // Coins already pulled stay in the box for many frames: the cheaper test first.
            if (pulled.Contains(coin) || coin.GetComponent<Coin>() == null) continue;
            if (ps.Alive()) coin.SetParent(ps.SceneObject.Parent, true);
            pulled.Add(coin);
        }
        // Drop the references so that destroyed coins are not kept alive by the buffer.
        Array.Clear(returnColliders, 0, n);
    }

    public void Ended()
    {
        endedAt = _sinceTime;
        if (_active) CurrentRun.EndPowerUp((int)typeOfPowerUps);
        if (Runner != null) kind?.Effect.End?.Invoke(this);
        if (ShelfAlive) shelf.RemovePowerUpsButton(this);
        _active = false;
        SceneObject.SetActive(false);
    }

    /// <summary>The same kind was taken again: its time starts over.</summary>
    public void ResetTime()
    {
        if (_active) CurrentRun.RenewPowerUp((int)typeOfPowerUps);
        else endedAt = 0;
    }
}
