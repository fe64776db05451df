using LaneRunner.Platform;

namespace LaneRunner.Game.State;

/// <summary>
/// What one run is at this moment: distance, coins, lives, protection, whether it is over, the
/// power-ups under way with their time and their effects. Each value is written here only, by the method named after
/// what happened, and each change is told to the listeners (the HUD, the trace, missions, results).
/// One a host, so a run's rules read the same numbers wherever they stand.
/// </summary>
public sealed class RunState
{
    /// <summary>The run of this host, made on first use.</summary>
    public static RunState Of(GameHost host) => host.Services.GetOrAdd<RunState>();

    /// <summary>Distance run, in metres.</summary>
    public float Distance { get; private set; }
    /// <summary>Coins taken in this run.</summary>
    public int Coins { get; private set; }
    /// <summary>Of <see cref="Coins"/>, those already added to the balance.</summary>
    public int BankedCoins { get; private set; }
    public int Lives { get; private set; }
    /// <summary>The lives a runner starts with: full lives. 0 before any runner started.</summary>
    public int MaxLives { get; private set; }
    /// <summary>The runner cannot be hit: the blink after a start, a hit or another chance.</summary>
    public bool Protected { get; private set; }
    /// <summary>The runner's last life is gone.</summary>
    public bool Finished { get; private set; }
    /// <summary>The invincibility power-up is under way.</summary>
    public bool Invincible { get; private set; }
    /// <summary>The multiplier power-up is under way: a coin counts twice.</summary>
    public bool DoubleCoins { get; private set; }

    /// <summary>The distance grew; carries it truncated to whole metres.</summary>
    public event Action<int>? DistanceChanged;
    /// <summary>The run's coins changed; carries the new count.</summary>
    public event Action<int>? CoinsChanged;
    /// <summary>The lives left changed (a hit, another chance, an extra life); carries the new count.</summary>
    public event Action<int>? LivesChanged;
    public event Action<bool>? ProtectionChanged;
    public event Action<bool>? FinishedChanged;
    /// <summary>An effect of a power-up started or ended.</summary>
    public event Action? EffectsChanged;
    /// <summary>A power-up started, was taken again or ended; carries its kind.</summary>
    public event Action<int>? PowerUpsChanged;

    // The power-ups under way, by kind: the seconds run and the duration, so the time left is one subtraction.
    private bool[] powerUpOn = new bool[8];
    private float[] powerUpRun = new float[8];
    private float[] powerUpDuration = new float[8];

    /// <summary>A runner starts from nothing: no distance, no coins, none banked, full lives, no effects.</summary>
    public void Begin(int lives)
    {
        Distance = 0;
        Coins = 0;
        BankedCoins = 0;
        Invincible = false;
        DoubleCoins = false;
        Array.Clear(powerUpOn);
        MaxLives = lives;
        SetLives(lives);
    }

    /// <summary>A new run is chosen from the menu: it is not over, and no protection carries into it.</summary>
    public void Restart()
    {
        SetFinished(false);
        SetProtected(false);
    }

    public void AddDistance(float metres)
    {
        Distance += metres;
        DistanceChanged?.Invoke((int)Distance);
    }

    public void AddCoins(int amount)
    {
        Coins += amount;
        CoinsChanged?.Invoke(Coins);
    }

    /// <summary>The coins not yet banked, now counted as banked; the caller adds them to the balance.</summary>
    public int TakeUnbanked()
    {
        int due = Coins - BankedCoins;
        BankedCoins = Coins;
        return due;
    }

    public void SetLives(int lives)
    {
        Lives = lives;
        LivesChanged?.Invoke(lives);
    }

    public void SetProtected(bool on)
    {
        Protected = on;
        ProtectionChanged?.Invoke(on);
    }

    public void SetFinished(bool finished)
    {
        Finished = finished;
        FinishedChanged?.Invoke(finished);
    }

    public void SetInvincible(bool on)
    {
        Invincible = on;
        EffectsChanged?.Invoke();
    }

    public void SetDoubleCoins(bool on)
    {
        DoubleCoins = on;
        EffectsChanged?.Invoke();
    }

    public bool IsRunning(int kind) => kind >= 0 && kind < powerUpOn.Length && powerUpOn[kind];

    /// <summary>Seconds a power-up of this kind has run since it started or was last taken again.</summary>
    public float SecondsRun(int kind) => kind >= 0 && kind < powerUpRun.Length ? powerUpRun[kind] : 0;

    /// <summary>Seconds left of a running power-up; 0 for one not under way.</summary>
    public float SecondsLeft(int kind) => IsRunning(kind) ? MathF.Max(0, powerUpDuration[kind] - powerUpRun[kind]) : 0;

    public void StartPowerUp(int kind, float duration)
    {
        Room(kind);
        powerUpOn[kind] = true;
        powerUpRun[kind] = 0;
        powerUpDuration[kind] = duration;
        PowerUpsChanged?.Invoke(kind);
    }

    /// <summary>The same kind was taken again while it runs: its time starts over.</summary>
    public void RenewPowerUp(int kind)
    {
        Room(kind);
        powerUpRun[kind] = 0;
        PowerUpsChanged?.Invoke(kind);
    }

    /// <summary>A frame of a running power-up; returns the seconds it has now run.</summary>
    public float AdvancePowerUp(int kind, float seconds)
    {
        Room(kind);
        return powerUpRun[kind] += seconds;
    }

    public void EndPowerUp(int kind)
    {
        Room(kind);
        powerUpOn[kind] = false;
        PowerUpsChanged?.Invoke(kind);
    }

    private void Room(int kind)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(kind);
        if (kind < powerUpOn.Length) return;
        int n = Math.Max(kind + 1, powerUpOn.Length * 2);
        Array.Resize(ref powerUpOn, n);
        Array.Resize(ref powerUpRun, n);
        Array.Resize(ref powerUpDuration, n);
    }
}
