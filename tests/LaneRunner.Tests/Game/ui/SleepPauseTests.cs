using LaneRunner.Game.Core;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>A machine that slept between two frames: the run waits on its pause panel, and the gap is no time run.</summary>
public sealed class SleepPauseTests
{
    [Theory]
    [InlineData(0.5f, false)]   // a slow frame: counted, within the usual cap
    [InlineData(0.99f, false)]
    [InlineData(1.5f, true)]    // a sleep
    [InlineData(3600f, true)]
    public void A_gap_of_more_than_a_second_opens_the_pause_panel_and_counts_no_time(float gap, bool sleeps)
    {
        using var g = new GameTestHost(seed: 2, startScene: 2);
        g.WaitForScene(2);
        var gm = GameManager.gm!;
        g.StepUntil(() => gm.player.Alive() && gm.player.canMove, 600, "the start signal");
        var p = gm.player!;
        var panel = ((LaneRunner.Game.UI.UIManager)p.Hud!).pausePanel!;
        float score = p.score;
        double time = g.Host.Clock.Time;

        g.Clock.Seconds = gap;
        g.Step();
        g.Clock.Seconds = 1f / 60f;

        Assert.Equal(sleeps, panel.ActiveSelf);
        Assert.Equal(sleeps, g.Host.Clock.TimeScale == 0);
        double counted = g.Host.Clock.Time - time;
        if (sleeps) Assert.Equal(0, counted, 6);
        else Assert.InRange(counted, 0.01, g.Host.Clock.MaxFrameTime + 1e-6);
        Assert.True(p.score - score <= p.speed * g.Host.Clock.MaxFrameTime + 0.01f);
    }
}
