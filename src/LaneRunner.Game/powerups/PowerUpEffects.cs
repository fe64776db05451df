namespace LaneRunner.Game.Powerups;

/// <summary>The effects of the game's power-ups; each switches its particles on the runner and off again.</summary>
public static class PowerUpEffects
{
    public const int MaxLives = 3;
    public const int ExtraLifeCoins = 5;

    public static readonly PowerUpEffect Magnet = new()
    {
        Start = p => p.Spawner?.PlayerMagnetParticles(true),
        Step = p => p.PullCoins(),
        End = p => p.Spawner?.PlayerMagnetParticles(false),
    };

    public static readonly PowerUpEffect Multiplier = new()
    {
        Start = p => { p.Spawner?.PlayerMultiplierParticles(true); p.CurrentRun.SetDoubleCoins(true); },
        End = p => { p.Spawner?.PlayerMultiplierParticles(false); p.CurrentRun.SetDoubleCoins(false); },
    };

    public static readonly PowerUpEffect Invincibility = new()
    {
        Start = p => { p.Spawner?.PlayerInvincibilityParticles(true); p.CurrentRun.SetInvincible(true); },
        End = p => { p.Spawner?.PlayerInvincibilityParticles(false); p.CurrentRun.SetInvincible(false); },
    };

    /// <summary>A life below full lives; at full lives its coins, through the one way coins are added, so that
    /// coins paid after the run was banked still reach the balance.</summary>
    public static readonly PowerUpEffect ExtraLife = new()
    {
        Start = p =>
        {
            p.Spawner?.PlayerExtraLife(true);
            var runner = p.Runner;
            if (runner == null) return;
            if (runner.currentLife < MaxLives) runner.SumaUnaVida();
            else runner.AddCoins(ExtraLifeCoins);
        },
        End = p => p.Spawner?.PlayerExtraLife(false),
    };
}
