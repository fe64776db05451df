/*
 * Tests what a running power-up shows in the real run scene: the look objects on the runner, the
 * order of the icons in the HUD and the colour of the time bar. The tests get a started run from
 * Run, create a pickup under the spawner's parent, step once and hand its PowerUps component
 * straight to AddNewPowerUpsButton, so the runner need not touch anything. Time is counted in host
 * steps, sixty to the second.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Powerups;

/// <summary>What a running power-up shows on the runner and in the HUD, in the real run scene.</summary>
public class PowerUpLooksTests
{
    /// <summary>
    /// Returns once the player is alive and can move, because the scene being loaded does not yet
    /// mean the run has started. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (GameTestHost G, PlayerSpawner Spawner, UIManager Ui) Run()
    {
        var g = new GameTestHost(seed: 3, startScene: 2);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        g.StepUntil(() => gm.player.Alive() && gm.player.canMove, 600, "the run to start");
        return (g, g.Host.FindComponent<PlayerSpawner>()!, g.Host.FindComponent<UIManager>()!);
    }

    [Theory]
    [InlineData(3, "InvincibilityParticles", "ShieldBubble")]
    [InlineData(1, "MagnetParticles", "MagnetAura")]
    [InlineData(1, "MagnetParticles", "CoinStreaks")]
    [InlineData(2, "MultiplierParticles", "DoubleBadge")]
    public void The_runner_shows_the_look_exactly_while_the_power_up_runs(int kind, string effect, string look)
    {
        var (g, spawner, ui) = Run();
        using var _ = g;
        // ActiveInHierarchy is read below, so the look counts as hidden when its parent effect is
        // off, even if its own switch is on.
        var shown = spawner.SceneObject.FindChild(effect)!.FindChild(look)!;
        Assert.False(shown.ActiveInHierarchy);

        var pickup = Pickups.Create(g.Host, spawner.SceneObject.Parent!, kind).GetComponent<PowerUps>()!;
        g.Step();
        ui.AddNewPowerUpsButton(pickup);
        int frames = 0;
        // The loop follows the pickup's own flag, so a look that goes out early fails at that
        // frame. The frame count then measures the length: a duration of 10 seconds is 600 frames,
        // and 0.1 seconds allows 6 either way.
        while (pickup._active)
        {
            Assert.True(shown.ActiveInHierarchy, $"hidden {frames} frames in");
            g.Step();
            frames++;
        }
        Assert.False(shown.ActiveInHierarchy);
        Assert.InRange(frames / 60f, pickup.duration - 0.1f, pickup.duration + 0.1f);
    }

    [Fact]
    public void Icons_stand_in_one_order_whatever_order_the_pickups_came_in_each_with_its_name()
    {
        var (g, spawner, ui) = Run();
        using var _ = g;
        // The HUD starts with a hidden icon for each kind, so a run's power-ups make no objects.
        Assert.Equal(Pickups.Kinds.Length, ui.panelPowerUps!.Children.Count);
        Assert.All(ui.panelPowerUps.Children, c => Assert.False(c.ActiveSelf));
        // Multiplier, then invincibility, then magnet.
        foreach (int kind in new[] { 2, 3, 1 })
        {
            var pickup = Pickups.Create(g.Host, spawner.SceneObject.Parent!, kind).GetComponent<PowerUps>()!;
            g.Step();
            ui.AddNewPowerUpsButton(pickup);
            g.Step(5);
        }
        g.Step();
        Assert.Equal(Pickups.Kinds.Length, ui.panelPowerUps.Children.Count);
        // Unused icons stay in the panel as hidden children, so they are filtered out first.
        // Sorting by the vertical offset makes the checks below follow the place on screen, not
        // the child order.
        var icons = ui.panelPowerUps.Children
            .Where(c => c.ActiveSelf)
            .Select(c => (Ui: c.GetComponent<PowerUpUI>()!, Top: LaneRunner.Platform.UI.UiSystem.ElementOf(c)!.Offset.Y))
            .OrderBy(x => x.Top)
            .ToList();
        Assert.Equal([PowerUps.TypePowerUps.INVINCIBILITY, PowerUps.TypePowerUps.MAGNETIC_COIN, PowerUps.TypePowerUps.SCORE_MULTIPLAYER],
            icons.Select(i => i.Ui.powerUpProperties!.typeOfPowerUps));
        Assert.Equal(["Shield", "Magnet", "x2 Coins"], icons.Select(i => i.Ui.label!.Text));
        // Evenly spaced from the top, no gap where an earlier icon would be.
        Assert.Equal([0f, ui.powerUpIconSpacing, 2 * ui.powerUpIconSpacing], icons.Select(i => i.Top));
    }

    [Fact]
    public void The_time_bar_warns_in_its_last_seconds()
    {
        var (g, spawner, ui) = Run();
        using var _ = g;
        var pickup = Pickups.Create(g.Host, spawner.SceneObject.Parent!, 1).GetComponent<PowerUps>()!;
        g.Step();
        ui.AddNewPowerUpsButton(pickup);
        g.Step();
        // With a single power-up running, the first child is the icon in use.
        var icon = ui.panelPowerUps!.Children[0].GetComponent<PowerUpUI>()!;
        Assert.Equal(icon.barColor, icon.slider!.FillColor);
        // Goes to about 0.3 seconds past the start of the warning. The 30 frames watched next are
        // half a second, long enough to meet both shades.
        g.StepSeconds(pickup.duration - PowerUpUI.WarningSeconds + 0.3f);
        var seen = new HashSet<LaneRunner.Platform.Rendering.Color>();
        for (int i = 0; i < 30; i++) { seen.Add(icon.slider.FillColor); g.Step(); }
        Assert.DoesNotContain(icon.barColor, seen);
        // It blinks between two shades of the warning colour.
        Assert.Equal(2, seen.Count);
    }
}
