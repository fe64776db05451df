/*
 * Plays seeded runs through a GameTestHost and checks, step by step, what the camera would show.
 * Each test gets its own host from Run, which returns once scene 2 is up, then steps it and reads
 * the camera, groups, missiles or feedback as that frame left them. Where a test depends on
 * something turning up during the run, it counts what it met and asserts the count at the end, so
 * that an uneventful run cannot pass.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;
using LaneRunner.Game.View;
using LaneRunner.Game.Shell;

namespace LaneRunner.Tests.Game.View;

/// <summary>What the player sees of a run: nothing passing hides the runner, warnings stay up, hits read.</summary>
public class ViewTests
{
    private static GameTestHost Run(int seed, int width, int height, bool autoplay = true)
    {
        var t = new GameTestHost(seed, startScene: 2, autoplay: autoplay);
        t.WaitForScene(2);
        return t;
    }

    /// <summary>A frame in a window of this size.</summary>
    private static void Step(GameTestHost t, int width, int height)
    {
        // Queued before the step and on every frame; callers build their ScreenView from the same
        // width and height, so what they measure matches the window the game was given.
        t.Input.Enqueue(h => { h.Input.ScreenWidth = width; h.Input.ScreenHeight = height; });
        t.Step();
    }

    /// <summary>
    /// The player comes from the static GameManager.gm, so the scene must have loaded first; the !
    /// only quiets the compiler.
    /// </summary>
    private static Player Runner(GameTestHost t) => GameManager.gm!.player!;

    [Theory]
    [InlineData(11, 1280, 720)]
    [InlineData(11, 1024, 768)]
    [InlineData(29, 1280, 720)]
    [InlineData(29, 1024, 768)]
    public void Nothing_passing_covers_a_sixth_of_the_screen_or_any_part_of_the_runner(int seed, int width, int height)
    {
        using var t = Run(seed, width, height);
        var camera = t.Host.Rendering.MainCamera!;
        var runnerGroup = Runner(t).SceneObject.GetComponent<FadeGroup>()!;
        var groups = new List<FadeGroup>();
        int fadedFrames = 0, nearFrames = 0;
        for (int frame = 0; frame < 3600; frame++)
        {
            Step(t, width, height);
            // Built after the step, from the camera and curve of the frame just run; an older view
            // would measure groups where they no longer appear.
            var view = ScreenView.Of(camera, width / (float)height, t.Host.Rendering.GetGlobalFloat(RenderGlobals.CurveStrength));
            // The runner's rectangle and nearest depth are the yardstick for every other group
            // this frame, so failing to measure him fails the test.
            Assert.True(runnerGroup.Measure(view, out var runner, out float runnerDepth, hiddenToo: true));
            groups.Clear();
            t.Host.FindComponents(groups);
            foreach (var g in groups)
            {
                if (g == runnerGroup || !g.IsActiveAndEnabled || !g.Measure(view, out var rect, out float depth)) continue;
                bool nearer = depth < runnerDepth;
                if (nearer) nearFrames++;
                // Any alpha below 1 counts as faded, including a group still on its way back, and
                // frees it from both limits below.
                if (g.Alpha < 1f) { fadedFrames++; continue; }
                string what = $"{g.SceneObject.Name} at {g.SceneObject.Position.Z - Runner(t).SceneObject.Position.Z:F1} from the runner, frame {frame}";
                // The share limit holds at any depth, the overlap only for nearer groups: with the
                // runner at depth 6, an opaque group at 4 may not overlap him, one at 8 may.
                Assert.True(rect.ScreenShare <= ViewClearance.MaxScreenShare, $"{what} covers {rect.ScreenShare:P0} of the screen");
                if (nearer) Assert.False(rect.Overlaps(runner), $"{what} is drawn over the runner");
            }
        }
        // The run must really have sent things past the camera, and some of them into the way.
        Assert.True(nearFrames > 100, $"only {nearFrames} passings");
        Assert.True(fadedFrames > 0, "nothing was ever faded");
        Assert.True(GameManager.gm!.player!.score > 300, "the run went " + GameManager.gm.player.score);
    }

    [Fact]
    public void The_camera_keeps_its_height_and_side_and_looks_down_from_behind()
    {
        using var t = Run(11, 1280, 720);
        var cam = t.Host.Rendering.MainCamera!.SceneObject;
        var p = Runner(t).SceneObject;
        for (int i = 0; i < 600; i++)
        {
            t.Step();
            // Side and height are compared with the offset alone, not with the runner, so they
            // must hold still whatever he does; only z follows him, and it is checked to one
            // decimal.
            Assert.Equal(GameScene.CameraOffset.X, cam.Position.X, 4);
            Assert.Equal(GameScene.CameraOffset.Y, cam.Position.Y, 4);
            Assert.Equal(GameScene.CameraOffset.Z, cam.Position.Z - p.Position.Z, 1);
        }
        Assert.True(cam.Forward.Y < -0.2f, "the camera looks down");
    }

    [Fact]
    public void A_missile_warning_stays_visible_from_its_placing_until_the_missile_has_passed()
    {
        using var t = Run(5, 1280, 720);
        var missiles = new List<Missile>();
        var states = new HashSet<string>();
        int checkedFrames = 0;
        for (int frame = 0; frame < 6000; frame++)
        {
            t.Step();
            float runnerZ = Runner(t).SceneObject.Position.Z;
            missiles.Clear();
            t.Host.FindComponents(missiles);
            foreach (var m in missiles)
            {
                if (!m.IsActiveAndEnabled) continue;
                string state = m.anim!.CurrentStateName!;
                // Relies on the order of the children: the body first, the warning second.
                var body = m.SceneObject.Children[0];
                var warning = m.SceneObject.Children[1];
                // Struck by the runner, or gone past him: the warning has done its work.
                if (state == "Death" || body.Position.Z < runnerZ) continue;
                // Root and body are compared separately, as their positions can differ; the
                // warning is demanded only while neither is behind the runner.
                if (m.SceneObject.Position.Z < runnerZ) continue;
                states.Add(state);
                checkedFrames++;
                // Being active is not enough: a warning shrunk to half its scale or less along x
                // or z counts as out too.
                Assert.True(warning.ActiveInHierarchy && warning.LocalScale.X > 0.5f && warning.LocalScale.Z > 0.5f,
                    $"frame {frame}: warning of the missile {m.SceneObject.Position.Z - runnerZ:F1} ahead is out in state {state}");
            }
        }
        // Both states must have been met, so the warning was really checked in each.
        Assert.Contains(ObstacleTemplates.MissileIdle, states);
        Assert.Contains("Run", states);
        Assert.True(checkedFrames > 200, "missiles seen in " + checkedFrames + " frames");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_hit_flashes_shakes_the_drawn_view_only_and_pops_the_lost_heart(int comfort, bool effects)
    {
        using var t = Run(11, 1280, 720, autoplay: false);
        PlayerSettings.SetShakeAndFlashes(t.Host, comfort == 1);
        var feedback = t.Host.FindComponent<HitFeedback>()!;
        var camera = t.Host.Rendering.MainCamera!;
        var p = Runner(t);
        // Index 2 is the third heart, the one that goes when life drops from 3 to 2.
        var lostHeart = feedback.hud!.lifeHearts[2];
        // Taken before the hit, as the pop changes the size that the later ratio and the final
        // check are held against.
        var heartSize = lostHeart.Size;
        t.StepUntil(() => p.currentLife < 3, 3000, "a hit");

        float maxShake = 0, maxPop = 0, maxFlash = 0;
        for (int i = 0; i < 60; i++)
        {
            // The game's camera stays where the rules put it, whatever is drawn.
            Assert.Equal(GameScene.CameraOffset.X, camera.SceneObject.Position.X, 4);
            Assert.Equal(GameScene.CameraOffset.Y, camera.SceneObject.Position.Y, 4);
            // Peaks are kept because the effects rise and die within the loop; sampling before the
            // step includes the very frame of the hit.
            maxShake = MathF.Max(maxShake, camera.DrawOffset.Length());
            maxFlash = MathF.Max(maxFlash, feedback.FlashStrength);
            if (feedback.PoppingHeart != null) Assert.Same(lostHeart, feedback.PoppingHeart);
            maxPop = MathF.Max(maxPop, lostHeart.Size.X / heartSize.X);
            // The freeze after a hit keeps its length.
            if (i == 45) Assert.Equal(0f, p.speed);
            t.Step();
        }
        // Checked both ways: with the setting off, shake and flash must stay under these limits,
        // while the heart has to pop in either case.
        Assert.Equal(effects, maxShake > 0.02f);
        Assert.Equal(effects, maxFlash > 0.5f);
        Assert.True(maxPop > 1.2f, "the heart grew to " + maxPop);
        // All over within a second, and the heart back at its size.
        Assert.Equal(Vector3.Zero, camera.DrawOffset);
        Assert.Equal(0f, feedback.FlashStrength);
        Assert.Null(feedback.PoppingHeart);
        Assert.Equal(heartSize, lostHeart.Size);
        // Speed was still 0 after 45 steps; with these ten, 70 have passed since the hit, and the
        // runner must be back at his minimum speed.
        t.Step(10);
        Assert.Equal(p.minSpeed, p.speed);
    }
}
