using LaneRunner.Game.Core;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.UI;
using LaneRunner.Platform;

namespace LaneRunner.Tests.Harness;

/// <summary>
/// What a runner or a pickup needs when a test makes one without the run's scene: a game manager, a
/// HUD and a spawner kept on templates, so they get no callbacks, and offered as the host's
/// services, where wiring finds them. Whatever the host already has is kept.
/// </summary>
public static class StandIns
{
    public static void ForRunner(GameHost host)
    {
        if (host.Services.Get<GameManager>() == null) host.Services.Set(host.CreateTemplate("GameManager").AddComponent<GameManager>());
        Hud(host);
        if (host.FindComponent<PlayerSpawner>() == null && host.Services.Get<PlayerSpawner>() == null)
            host.Services.Set(host.CreateTemplate("PlayerSpawner").AddComponent<PlayerSpawner>());
    }

    /// <summary>The HUD a runner follows and a pickup's effect is shown on.</summary>
    public static void Hud(GameHost host)
    {
        if (host.FindComponent<UIManager>() != null || host.Services.Get<IRunHud>() != null) return;
        var hud = host.CreateTemplate("HUD").AddComponent<UIManager>();
        host.Services.Set<IRunHud>(hud);
        host.Services.Set<IPowerUpShelf>(hud);
    }
}
