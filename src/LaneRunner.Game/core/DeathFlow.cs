using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Services;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Core;

/// <summary>
/// What follows the runner's last life: the death on screen, the offer of another chance when the
/// extra-life video is loaded, else the counted interstitial and the way back to the menu, which banks
/// the run's coins. The runner triggers it; it lives beside the runner on the same scene object, has
/// its own HUD, spawner and game manager, and what it changes of the run goes through the run state.
/// </summary>
public class DeathFlow : Component
{
    [Needs] private GameManager gm = null!;
    [Needs] private IRunHud hud = null!;
    [Needs] private PlayerSpawner spawner = null!;
    private bool coinsBanked;

    private static readonly int s_DeadHash = AnimationController.ParameterId("Dead");
    private static readonly int s_ReplayHash = AnimationController.ParameterId("Replay");

    /// <summary>The runner has lost its last life.</summary>
    internal void Die()
    {
        RunState.Of(Host).SetFinished(true);
        Figure?.SetBool(s_DeadHash, true);
        hud.ShowGameOver(true);
        spawner.PlayerDeath();
        AudioManager.am?.PlayDeathSound();
        var ads = Host.Services.Get<IRunAdverts>();
        // The ad network's answer is part of the run: recorded, and given back by a replay.
        bool offered = ads != null && (IRunPlayback.IsPlaying(Host) || ads.IsReadyRewardExtralife());
        var replays = IRunPlayback.Of(Host);
        if (replays != null) offered = replays.ExtraLifeOffered(offered);
        if (offered)
        {
            // The run waits for the player's choice on the offer.
            hud.MostrarPanelAds(true);
            return;
        }
        hud.MostrarPanelAds(false);
        // A replay shows no advert and moves no advert counter.
        if (!IRunPlayback.IsPlaying(Host)) ads?.MostrarInterstitialCadaVariasVeces();
        ToMenuAfter(2);
    }

    /// <summary>Another chance was earned: the death's panel, pose and particles go away.</summary>
    internal void Revive()
    {
        AudioManager.am?.PlayPowerUpSound();
        hud.ShowGameOver(false);
        var anim = Figure;
        anim?.SetBool(s_DeadHash, false);
        anim?.SetTrigger(s_ReplayHash);
        spawner.PlayerDeathOff();
    }

    // The runner's figure, which falls and gets up again.
    private AnimationController? Figure => GetComponentInChildren<AnimationController>();

    /// <summary>The run ends after this many seconds (the death's own pause, or the player's give-up or quit).</summary>
    internal void ToMenuAfter(float seconds) => CallLater(nameof(ToMenu), seconds);

    /// <summary>The run is over: its coins go to the balance and the menu loads.</summary>
    internal void ToMenu()
    {
        BankCoins();
        coinsBanked = true;
        Shell.Comfort.MarkRunFinished(Host);
        gm.EndRun();
    }

    /// <summary>Coins taken after the run's coins were banked, on the way to the menu, go straight to the balance.</summary>
    internal void CoinsAdded()
    {
        if (coinsBanked) BankCoins();
    }

    /// <summary>Adds to the balance what the run has not banked yet: by the return to the menu or by the game closing,
    /// so a second return never pays the run twice.</summary>
    internal void BankCoins()
    {
        // A replay's coins were banked when the run was played.
        if (IRunPlayback.IsPlaying(Host)) return;
        int taken = RunState.Of(Host).TakeUnbanked();
        Wallet.Of(Host).Add(taken);
        gm.lastRunCoins += taken;
    }
}
