/*
 * Checks the spawner that creates the chosen character, keeps to its position and switches the
 * power-up effects, and with it the character templates, the menu figures and the camera. Tests of
 * a run build a RunFixture, which has the spawner, the runner and the manager ready, then call the
 * spawner directly or press keys and step. Tests of figures need only a TestHost and inspect the
 * objects that Characters builds. The looping sounds are read from the spawner's one audio
 * channel, so the order of the power-up calls matters there.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

public class PlayerSpawnerTests
{
    /// <summary>
    /// Both kinds of bad index are covered, one past the last character and one below zero. Each
    /// must still yield a playable runner, registered with the manager as its player, and leave
    /// exactly one log line naming the index.
    /// </summary>
    [Theory]
    [InlineData(0, "Character0", false)]
    [InlineData(2, "Character2", false)]
    [InlineData(3, "Character0", true)]
    [InlineData(-1, "Character0", true)]
    public void The_chosen_character_is_created_and_a_bad_index_falls_back_to_the_first(int index, string expected, bool logged)
    {
        using var f = new RunFixture(characterIndex: index);
        Assert.Equal(expected, f.Runner.Name);
        Assert.Equal("Player", f.Runner.Tag);
        Assert.Same(f.P, f.Gm.player);
        int lines = 0;
        foreach (var l in f.Host.Log.Recent) if (l.Contains("character index " + index + " is outside")) lines++;
        Assert.Equal(logged ? 1 : 0, lines);
    }

    [Fact]
    public void The_spawner_follows_the_runner()
    {
        using var f = new RunFixture();
        f.StartRunning();
        // The lane change moves the runner sideways as well as forward, so a spawner that copied
        // only the distance along the track would fail the exact comparison.
        f.Press(Key.Left);
        f.Step(20);
        Assert.Equal(f.Runner.Position, f.Spawner.SceneObject.Position);
    }

    /// <summary>
    /// The methods are called by reflection so that one body serves four switches. The names come
    /// from nameof, so renaming a method breaks the build here and not the lookup at run time; the
    /// effect names are plain strings and must match the spawner's children.
    /// </summary>
    [Theory]
    [InlineData(nameof(PlayerSpawner.PlayerExtraLife), "ExtraLife")]
    [InlineData(nameof(PlayerSpawner.PlayerMultiplierParticles), "Multiplier")]
    [InlineData(nameof(PlayerSpawner.PlayerMagnetParticles), "Magnet")]
    [InlineData(nameof(PlayerSpawner.PlayerInvincibilityParticles), "Invincibility")]
    public void Power_up_switches_show_and_hide_their_effect(string method, string effect)
    {
        using var f = new RunFixture();
        var o = f.Spawner.SceneObject.FindChild(effect)!;
        typeof(PlayerSpawner).GetMethod(method)!.Invoke(f.Spawner, [true]);
        Assert.True(o.ActiveSelf);
        typeof(PlayerSpawner).GetMethod(method)!.Invoke(f.Spawner, [false]);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void The_loops_share_one_channel_and_follow_the_sound_setting()
    {
        using var on = new RunFixture(withAudio: true, soundSetting: 1);
        var ch = on.Spawner.audioSource!;
        on.Spawner.PlayerMagnetParticles(true);
        Assert.Same(on.Spawner.magneticPower, ch.Clip);
        Assert.True(ch.IsPlaying && ch.Loop);
        // The second loop replaces the first on the shared channel; the magnet's clip is not kept
        // for later.
        on.Spawner.PlayerInvincibilityParticles(true);
        Assert.Same(on.Spawner.InvensiblePower, ch.Clip);
        // Switching the magnet off stops the channel even though it now carries the invincibility
        // loop, while the invincibility particles stay on. Sound and particles therefore don't
        // have to agree when two power-ups overlap.
        on.Spawner.PlayerMagnetParticles(false);
        Assert.False(ch.IsPlaying);
        Assert.True(on.Spawner.InvincibilityParticles!.ActiveSelf);
    }

    [Fact]
    public void With_sound_off_the_effects_switch_but_no_loop_plays()
    {
        using var f = new RunFixture(withAudio: true, soundSetting: 0);
        var ch = f.Spawner.audioSource!;
        f.Spawner.PlayerMagnetParticles(true);
        f.Spawner.PlayerInvincibilityParticles(true);
        Assert.True(f.Spawner.MagnetParticles!.ActiveSelf);
        Assert.True(f.Spawner.InvincibilityParticles!.ActiveSelf);
        Assert.False(ch.IsPlaying);
        // No clip was even assigned: the sound setting is consulted before the channel is touched.
        Assert.Null(ch.Clip);
    }

    [Fact]
    public void Without_an_invincibility_clip_its_particles_stay_off()
    {
        using var f = new RunFixture();
        // The clip decides about the particles too: with none set, the call leaves the whole
        // effect off, even in a run without audio.
        f.Spawner.InvensiblePower = null;
        f.Spawner.PlayerInvincibilityParticles(true);
        Assert.False(f.Spawner.InvincibilityParticles!.ActiveSelf);
    }

    [Fact]
    public void Characters_are_distinct_figures_with_the_runner_parts()
    {
        using var t = new TestHost();
        var templates = Characters.Templates(t.Host);
        Assert.Equal(Characters.Count, templates.Length);
        var shapes = new HashSet<int>();
        foreach (var c in templates)
        {
            Assert.NotNull(c.GetComponent<Player>());
            Assert.NotNull(c.GetComponent<RigidBody>());
            var box = c.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // A centre at half the height puts the bottom of the box at the figure's origin, its
            // feet: a box 1.6 high has its centre at 0.8.
            Assert.Equal(box.Size.Y / 2, box.Center.Y);
            Assert.Same(c.FindChild("model"), c.GetComponent<Player>()!.model);
            var graph = c.GetComponent<LaneRunner.Platform.Animation.AnimationController>()!.Graph!;
            Assert.Contains("runStart", graph.States.Keys);
            foreach (var p in new[] { "Jumping", "Sliding", "Dead", "JumpSpeed", "Hit", "Replay" }) Assert.Contains(p, graph.Parameters.Keys);
            var renderers = new List<ShapeRenderer>();
            c.GetComponentsInChildren(renderers);
            // The number of renderers serves as a figure's fingerprint. The set reaches
            // Characters.Count only if no two figures have the same number, so adding a part to
            // one can make this fail by matching another.
            shapes.Add(renderers.Count);
            Assert.NotNull(c.FindDescendant("legL"));
            Assert.NotNull(c.FindDescendant("armR"));
        }
        Assert.Equal(Characters.Count, shapes.Count);
    }

    [Fact]
    public void The_menu_figure_has_no_runner_parts()
    {
        using var t = new TestHost();
        // Carries the figure out of the Build callback, so that it can be inspected after the
        // steps.
        SceneObjectHolder h = new();
        t.Host.Build(() => h.O = Characters.CreateDisplay(t.Host, 2, t.Host.CreateObject("Stand")));
        t.Step(30);
        Assert.Null(h.O!.GetComponent<Player>());
        Assert.Null(h.O.GetComponent<BoxCollider>());
        Assert.Equal("Untagged", h.O.Tag);
        Assert.NotEqual(Quaternion.Identity, h.O.LocalRotation);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_figure_has_a_face_two_eyes_and_a_mouth_in_front_of_its_head(int index)
    {
        using var t = new TestHost();
        SceneObjectHolder h = new();
        t.Host.Build(() => h.O = Characters.CreateDisplay(t.Host, index, t.Host.CreateObject("Stand")));
        var head = h.O!.FindDescendant("head")!;
        foreach (string part in new[] { "eyeL", "eyeR", "mouth" })
        {
            var o = head.FindDescendant(part);
            Assert.True(o != null, $"{Characters.Names[index]} has no {part}");
            // On the front of the face, which looks along +z.
            Assert.True(o!.LocalPosition.Z > 0.1f, $"{Characters.Names[index]}'s {part} is not on the face");
        }
        // Height is compared within the head, so the check holds wherever the figure stands.
        Assert.True(head.FindDescendant("eyeL")!.LocalPosition.Y > head.FindDescendant("mouth")!.LocalPosition.Y);
    }

    private sealed class SceneObjectHolder { public LaneRunner.Platform.Scenes.SceneObject? O; }

    [Fact]
    public void The_camera_follows_only_along_the_track()
    {
        using var f = new RunFixture();
        var cam = f.Host.CreateObject("Camera");
        cam.Position = new Vector3(0, 3.2f, -6.5f);
        f.Host.Build(() => cam.AddComponent<CameraFollow>());
        f.StartRunning();
        // Moving sideways and upwards together makes the runner leave the camera's line on both
        // axes, so the unchanged X and Y below prove that neither is followed.
        f.Press(Key.Right);
        f.Press(Key.Up);
        f.Step(10);
        Assert.True(f.Runner.Position.X > 1f && f.Runner.Position.Y > 0.5f);
        Assert.Equal(0f, cam.Position.X);
        Assert.Equal(3.2f, cam.Position.Y);
        // The starting gap of 6.5 is kept along the track: with the runner at 50 the camera is at
        // 43.5.
        Assert.Equal(f.Runner.Position.Z - 6.5f, cam.Position.Z, 3);
    }
}
