/*
 * Tests the slow swing of the world's bend and the value handed to the renderer. Make builds a
 * curver with a chosen frame time and pause, and the tests step the clock to either side of each
 * turning point.
 */
using LaneRunner.Game.Track;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Tracks;

public class WorldCurverTests
{
    /// <summary>
    /// The frame limit is raised to one second so that the half-second frame is not cut short. The
    /// caller must dispose the returned fixture.
    /// </summary>
    private static (TrackFixture T, WorldCurver Curver) Make(float frame = 0.05f, float pause = 10f)
    {
        var t = new TrackFixture();
        t.Clock.Seconds = frame;
        t.Host.Clock.MaxFrameTime = 1f;
        WorldCurver curver = null!;
        t.Host.Build(() =>
        {
            curver = t.Host.CreateObject("Curver").AddComponent<WorldCurver>();
            curver.timeToChangeCurveRate = pause;
        });
        return (t, curver);
    }

    private static float Shown(TrackFixture t) => t.Host.Rendering.GetGlobalFloat(RenderGlobals.CurveStrength);

    /// <summary>
    /// From 0.001 down to -0.0004 takes 14 seconds at 0.0001 a second, and up to 0.003 takes 34. A
    /// frame of 0.05 seconds moves the bend by 0.000005, so a swing may end that far past its
    /// limit, which the ranges allow for.
    /// </summary>
    [Fact]
    public void The_bend_holds_then_swings_down_holds_and_swings_up()
    {
        var (t, c) = Make();
        using var _ = t;
        t.StepSeconds(9.9f);
        Assert.Equal(0.001f, c.curveStrength);
        Assert.Equal(0.001f, Shown(t));

        // Down by 0.0014 at 0.0001 a second.
        t.StepSeconds(13.9f);
        Assert.True(c.curveStrength > -0.0004f);
        t.StepSeconds(0.2f);
        float low = c.curveStrength;
        Assert.InRange(low, -0.000406f, -0.0004f);

        t.StepSeconds(9.9f);
        Assert.Equal(low, c.curveStrength);
        Assert.Equal(low, Shown(t));

        // Up by 0.0034 from where the swing ended.
        t.StepSeconds(0.1f + 33.9f);
        Assert.True(c.curveStrength < 0.003f);
        t.StepSeconds(0.3f);
        Assert.InRange(c.curveStrength, 0.003f, 0.003006f);
    }

    [Fact]
    public void Without_pauses_it_swings_straight_back()
    {
        var (t, c) = Make(pause: 0);
        using var _ = t;
        t.StepSeconds(14.05f);
        Assert.True(c.curveStrength <= -0.0004f + 0.000006f);
        // One second after the turn the bend has come back by 0.0001, from -0.0004 to -0.0003.
        t.StepSeconds(1f);
        Assert.InRange(c.curveStrength, -0.0003f - 0.00001f, -0.0003f + 0.00001f);
    }

    /// <summary>
    /// Half a second at 0.0001 a second is 0.00005. The curver publishes its value before changing
    /// it, so the renderer runs one frame behind.
    /// </summary>
    [Fact]
    public void A_half_second_frame_changes_the_bend_by_half_a_step_and_shows_the_value_before_it()
    {
        var (t, c) = Make(frame: 0.5f, pause: 0);
        using var _ = t;
        t.Step();
        Assert.Equal(0.001f, Shown(t));
        Assert.Equal(0.001f - 0.00005f, c.curveStrength, 7);
        t.Step();
        Assert.Equal(0.001f - 0.00005f, Shown(t), 7);
        Assert.Equal(0.001f - 0.0001f, c.curveStrength, 7);
    }
}
