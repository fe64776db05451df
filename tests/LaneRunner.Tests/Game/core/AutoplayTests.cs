/*
 * Tests the built-in player on a course made of box colliders, and the set-up of the run scene
 * around the runner. Autoplay.Chain is installed as the host's input script, so it steers through
 * the game's input while the tests step the frames. Lives, coins and position then show whether it
 * chose the right moves.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

public class AutoplayTests
{
    /// <summary>
    /// Takes the bottom and top edges and derives the centre and height: 1.4 to 2.6 gives a centre
    /// at 2 and a height of 1.2. A non-zero layer marks the block as something other than an
    /// obstacle, here a coin.
    /// </summary>
    private static void Block(RunFixture f, string name, float x, float z, float bottom, float top, float width = 1.2f, int layer = 0)
    {
        var o = f.Host.CreateObject(name);
        o.Tag = layer == 0 ? "Obstacle" : "Untagged";
        o.Layer = layer;
        o.Position = new Vector3(x, (bottom + top) / 2, z);
        f.Host.Build(() => o.AddComponent<BoxCollider>().Size = new Vector3(width, top - bottom, 1f));
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(20f)]
    [InlineData(30f)]
    public void The_built_in_player_changes_lane_jumps_and_slides_through_a_course(float speed)
    {
        using var f = new RunFixture(tune: p => { p.minSpeed = speed; });
        f.Host.InputScript = Autoplay.Chain(f.T.Input);
        f.StartRunning();
        f.StepTo(f.Now, 2.6);     // past the start's protection
        float z = f.Runner.Position.Z;
        // Lanes lie at -1.4, 0 and 1.4. The walls at 55 leave only the right lane open and those
        // at 140 only the left; the low block and the bar span all three lanes, so they must be
        // jumped and slid under.
        Block(f, "WallMid", 0, z + 30, 0, 1.6f);
        Block(f, "WallLeft", -1.4f, z + 55, 0, 1.6f);
        Block(f, "WallMid2", 0, z + 55, 0, 1.6f);
        Block(f, "Low", 0, z + 85, 0, 0.6f, width: 4.6f);
        Block(f, "Bar", 0, z + 115, 1.4f, 2.6f, width: 4.6f);
        Block(f, "WallRight", 1.4f, z + 140, 0, 1.6f);
        Block(f, "WallMid3", 0, z + 140, 0, 1.6f);
        for (int i = 0; i < 6; i++) Block(f, "Coin", -1.4f, z + 150 + i * 2, 0.5f, 1f, width: 0.5f, layer: Player.k_CoinsLayerIndex);
        int lives = 3;
        string trail = "";
        // Ends 10 units past the last coin, which is at z + 160; the step limit stops a runner
        // that gets stuck.
        for (int i = 0; i < 2000 && f.Runner.Position.Z < z + 170; i++)
        {
            var before = f.Runner.Position;
            f.Step();
            // Records where the runner was before the step that cost a life, so that a failure
            // names the obstacle.
            if (f.P.currentLife != lives) { lives = f.P.currentLife; trail += $" hit at {before.Z - z:F1} x {before.X:F2} y {before.Y:F2};"; }
        }
        Assert.True(f.P.currentLife == 3, trail);
        // Two of the six coins may be missed, since the runner may still be changing lanes.
        Assert.True(f.P.coins >= 4, "coins " + f.P.coins);
    }

    [Fact]
    public void The_built_in_player_presses_nothing_while_the_runner_cannot_move()
    {
        using var f = new RunFixture();
        f.Host.InputScript = Autoplay.Chain(f.T.Input);
        // The coins lie in the left lane as a lure: any steering towards them would move the
        // runner off X = 0.
        for (int i = 0; i < 6; i++) Block(f, "Coin", -1.4f, 8 + i * 2, 0.5f, 1f, width: 0.5f, layer: Player.k_CoinsLayerIndex);
        f.Step(60);
        Assert.False(f.P.canMove);
        Assert.Equal(0f, f.Runner.Position.X);
    }

    [Fact]
    public void The_run_scene_creates_the_runner_behind_the_camera_and_follows_it()
    {
        using var g = new GameTestHost(startScene: 2);
        g.WaitForScene(2);
        var runner = g.Host.FindWithTag("Player");
        Assert.NotNull(runner);
        var cam = g.Host.FindComponent<Camera>()!;
        Assert.Equal(Palette(), cam.ClearColor);
        g.StepSeconds(2);
        Assert.True(runner!.Position.Z > 5);
        Assert.Equal(runner.Position.Z + LaneRunner.Game.Scenes.GameScene.CameraOffset.Z, cam.SceneObject.Position.Z, 2);
        Assert.Equal(LaneRunner.Game.Scenes.GameScene.CameraOffset.Y, cam.SceneObject.Position.Y, 3);
        var spawner = g.Host.FindComponent<PlayerSpawner>()!;
        // The spawner's object has to move with the runner, because the effects checked below are
        // its children.
        Assert.Equal(runner.Position, spawner.SceneObject.Position);
        foreach (var name in new[] { "CrashParticle", "KoParticle", "MagnetParticles", "InvincibilityParticles", "MultiplierParticles", "ExtraLifeParticles" })
            Assert.False(spawner.SceneObject.FindChild(name)!.ActiveSelf);
    }

    private static Color Palette() => LaneRunner.Game.Scenes.Palette.Sky;
}
