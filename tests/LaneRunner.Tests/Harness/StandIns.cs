using LaneRunner.Game.Core;
using LaneRunner.Game.UI;
using LaneRunner.Platform;

namespace LaneRunner.Tests.Harness;

/// <summary>
/// What a runner needs when a test makes one only for its fields: a game manager, a HUD and a
/// spawner kept on templates, so they get no callbacks, and offered as the host's services, where
/// the runner's wiring finds them. Whatever the host already has is kept.
/// </summary>
public static class StandIns
{
    public static void ForRunner(GameHost host)
    {
        if (host.Services.Get<GameManager>() == null) host.Services.Set(host.CreateTemplate("GameManager").AddComponent<GameManager>());
        if (host.FindComponent<IRunHud>() == null && host.Services.Get<IRunHud>() == null)
            host.Services.Set<IRunHud>(host.CreateTemplate("HUD").AddComponent<UIManager>());
        if (host.FindComponent<PlayerSpawner>() == null && host.Services.Get<PlayerSpawner>() == null)
            host.Services.Set(host.CreateTemplate("PlayerSpawner").AddComponent<PlayerSpawner>());
    }
}
