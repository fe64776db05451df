/*
 * Plays a run in the game scene through GameTestHost and checks which clips the mixer has just
 * started. The one test drives the slide and the jump by key press, then uses Crash to take the
 * runner from three lives to none, with JustStarted reading the mixer's voices after each hit. A
 * sound has to be checked right after the step that causes it, because JustStarted soon stops
 * recognising its voice.
 */
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Services;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

public class PlayerSoundTests
{
    /// <summary>Whether a voice of <paramref name="clip"/> started within the last frame or so.</summary>
    private static bool JustStarted(GameTestHost g, SoundClip clip)
    {
        // Position counts samples, so the limit is the clip's first 50 ms, about three frames: 400
        // samples at 8000 Hz.
        foreach (var v in g.Host.Audio.Mixer.Voices)
            if (v.Active && !v.Releasing && v.Clip == clip && v.Position < 0.05 * clip.SampleRate) return true;
        return false;
    }

    private static void Crash(GameTestHost g, Player p)
    {
        // The wall lives for a single step, so that it costs one life and can't touch the runner
        // again later.
        var o = g.Host.CreateObject("Wall");
        o.Tag = "Obstacle";
        o.Position = p.SceneObject.Position + new Vector3(0, 0.8f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1.6f, 1);
        g.Step();
        g.Host.DestroyNow(o);
    }

    [Fact]
    public void The_runner_is_heard_sliding_jumping_each_hit_in_turn_and_dying_at_the_last_life()
    {
        using var g = new GameTestHost(startScene: 2);
        g.WaitForScene(2);
        var p = g.Host.FindWithTag("Player")!.GetComponent<Player>()!;
        var am = AudioManager.am!;
        var bank = GameSounds.Bank;
        // Standing still after each hit keeps the track's own obstacles away.
        p.minSpeed = 0;
        g.StepUntil(() => p.canMove, 400, "the run to start");

        g.PressKey(Key.Down);
        g.Step();
        Assert.True(JustStarted(g, bank.Slide), "no slide sound");
        g.PressKey(Key.Up);
        g.Step();
        Assert.True(p.IsJumping);
        Assert.True(JustStarted(g, bank.Jump), "no jump sound");

        var hits = new[] { bank.Hit1, bank.Hit2, bank.Hit3 };
        for (int life = 0; life < 3; life++)
        {
            // A crash under protection would cost no life, so each round waits it out first.
            g.StepUntil(() => !GameManager.gm!.invicible, 600, "the protection to end");
            Crash(g, p);
            Assert.Equal(2 - life, p.currentLife);
            Assert.True(JustStarted(g, hits[life]), $"hit {life + 1} not heard");
        }
        Assert.Same(bank.Death, am.soundSource!.Clip);
        Assert.True(am.soundSource.IsPlaying);
        Assert.False(am.musicSource!.IsPlaying);
        // The hit and the death are both heard: the one over the other, nothing cut.
        Assert.True(JustStarted(g, bank.Hit3) && JustStarted(g, bank.Death));
    }
}
