/*
 * Plays the run scene with autoplay for 5400 frames and compares, frame by frame, where a flying
 * missile is with what the captions component shows. With captions on, the shown side must match
 * in at least nine of ten counted frames; with them off, the panel must stay closed throughout.
 * Settings are written before the wait for the scene, and counting begins once the player can
 * move.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>Captions of the warning sounds: a missile in flight, a walker in the runner's lane.</summary>
public sealed class SoundCaptionsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missile_in_flight_ahead_is_captioned_with_its_side_while_captions_are_on(bool on)
    {
        using var g = new GameTestHost(seed: 5, startScene: 2, autoplay: true);
        g.Host.Settings.SetInt(Comfort.CaptionsKey, on ? 1 : 0);
        g.Host.Settings.SetInt(Comfort.RelaxedKey, 1);
        g.Host.Settings.SetInt(Comfort.FirstRunDoneKey, 1);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        g.StepUntil(() => gm.player.Alive() && gm.player.canMove, 600, "the start signal");
        var p = gm.player!;
        var captions = g.Host.FindComponent<SoundCaptions>()!;
        var missiles = new List<Missile>();
        int flights = 0, told = 0, shownAtAll = 0;
        for (int i = 0; i < 60 * 90; i++)
        {
            g.Step();
            if (captions.panel!.ActiveSelf) shownAtAll++;
            missiles.Clear();
            g.Host.FindComponents(missiles);
            foreach (var m in missiles)
            {
                var body = m.SceneObject.FindChild("Body")!;
                float ahead = body.Position.Z - p.SceneObject.Position.Z;
                // A frame counts only for a missile 5 to 40 units ahead of a runner who can move.
                if (!m.IsActiveAndEnabled || !m.Flying || ahead < 5 || ahead > 40 || !p.canMove) continue;
                flights++;
                // The outer lanes begin past 0.7 either way: X of -1.2 gives 0, 0.3 gives 1, 1.2
                // gives 2.
                int side = m.SceneObject.Position.X < -0.7f ? 0 : m.SceneObject.Position.X > 0.7f ? 2 : 1;
                if (captions.Showing == side) told++;
                break;
            }
        }
        // Without enough flights the ratio below would pass on nothing: zero told of zero flights
        // satisfies it.
        Assert.True(flights > 30, $"only {flights} frames of a missile in flight");
        if (on) Assert.True(told >= flights * 0.9, $"told {told} of {flights} frames");
        else Assert.Equal(0, shownAtAll);
    }
}
