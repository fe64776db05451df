/*
 * Checks how keys and touches become lane changes, jumps and slides, and how speed and score grow.
 * Input is queued and takes effect in a following step, so each test queues it, steps, and then
 * reads the runner's position or state. Lanes lie at x = -1.4, 0 and 1.4, and moving between them
 * takes several frames, which is why checks on x come after about 20 steps. Jumps and slides are
 * measured by the distance run, not by time.
 */
using System.Numerics;
using LaneRunner.Platform.Input;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

public class PlayerMovementTests
{
    [Theory]
    [InlineData(new[] { Key.Left }, -1.4f)]
    [InlineData(new[] { Key.Left, Key.Left }, -1.4f)]
    [InlineData(new[] { Key.Right }, 1.4f)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, 1.4f)]
    [InlineData(new[] { Key.Left, Key.Left, Key.Right }, 0f)]
    [InlineData(new[] { Key.Right, Key.Left, Key.Left }, -1.4f)]
    public void Arrows_move_one_lane_and_stop_at_the_outer_lanes(Key[] keys, float expectedX)
    {
        using var f = new RunFixture();
        f.StartRunning();
        // The steps let one lane change finish before the next key. For Left, Left, Right the
        // second Left is refused at -1.4, so Right brings the runner back to 0.
        foreach (var k in keys) { f.Press(k); f.Step(20); }
        Assert.Equal(expectedX, f.Runner.Position.X, 3);
    }

    [Fact]
    public void Left_and_right_in_one_frame_moves_left_only()
    {
        using var f = new RunFixture();
        f.StartRunning();
        // Both keys go into one queued action so that they arrive in the same frame; two separate
        // presses could land in different frames.
        f.T.Input.Enqueue(h => { h.Input.PressKey(Key.Left); h.Input.PressKey(Key.Right); });
        f.Step(20);
        Assert.Equal(-1.4f, f.Runner.Position.X, 3);
    }

    [Fact]
    public void Nothing_moves_during_the_countdown()
    {
        using var f = new RunFixture();
        f.Press(Key.Left);
        f.Step(20);
        Assert.False(f.P.canMove);
        Assert.Equal(0f, f.Runner.Position.X);
        Assert.Equal(0f, f.P.score);
    }

    /// <summary>
    /// Drags one finger and leaves it down. Each move is an offset from the starting point, not
    /// from the move before. The width is fixed at 1000 so that the threshold is 10 pixels, and the
    /// closing steps let a lane change finish.
    /// </summary>
    private static void Swipe(RunFixture f, params Vector2[] moves)
    {
        var start = new Vector2(500, 300);
        f.T.Input.Enqueue(h => { h.Input.ScreenWidth = 1000; h.Input.AddTouch(new Touch(1, start, TouchPhase.Began)); });
        f.Step();
        foreach (var m in moves)
        {
            f.T.Input.Enqueue(h => { h.Input.ScreenWidth = 1000; h.Input.AddTouch(new Touch(1, start + m, TouchPhase.Moved)); });
            f.Step();
        }
        f.Step(20);
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]     // exactly a hundredth of the width: nothing
    [InlineData(10.5f, 0f, 1.4f)]
    [InlineData(-10.5f, 0f, -1.4f)]
    [InlineData(-30f, 30f, -1.4f)] // |dx| = |dy| is horizontal
    [InlineData(30f, -30f, 1.4f)]
    public void Horizontal_swipes_beyond_the_threshold_change_lane(float dx, float dy, float expectedX)
    {
        using var f = new RunFixture();
        f.StartRunning();
        Swipe(f, new Vector2(dx, dy));
        Assert.Equal(expectedX, f.Runner.Position.X, 3);
        // The diagonal cases, such as (-30, 30), must not also count as vertical.
        Assert.False(f.P.IsJumping);
        Assert.False(f.P.IsSliding);
    }

    /// <summary>
    /// The last case is nearly diagonal: 21 up against 20 across is enough to make it a jump and
    /// not a lane change.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, true, false)]
    [InlineData(0f, -40f, false, true)]
    [InlineData(20f, 21f, true, false)]
    public void Vertical_swipes_jump_up_and_slide_down(float dx, float dy, bool jumps, bool slides)
    {
        using var f = new RunFixture();
        f.StartRunning();
        // Swipe is not used because of its 20 closing steps; the state is read on the frame of the
        // move, before a jump or slide can end.
        var start = new Vector2(500, 300);
        f.T.Input.Enqueue(h => { h.Input.ScreenWidth = 1000; h.Input.AddTouch(new Touch(1, start, TouchPhase.Began)); });
        f.Step();
        f.T.Input.Enqueue(h => { h.Input.ScreenWidth = 1000; h.Input.AddTouch(new Touch(1, start + new Vector2(dx, dy), TouchPhase.Moved)); });
        f.Step();
        Assert.Equal(jumps, f.P.IsJumping);
        Assert.Equal(slides, f.P.IsSliding);
        Assert.Equal(0f, f.Runner.Position.X, 3);
    }

    [Fact]
    public void One_touch_makes_one_move_until_lifted()
    {
        using var f = new RunFixture();
        f.StartRunning();
        Swipe(f, new Vector2(30, 0), new Vector2(80, 0), new Vector2(200, 0));
        Assert.Equal(1.4f, f.Runner.Position.X, 3);
        // The screen width in pixels measures vertical swipes too; a lifted finger starts over.
        f.T.Input.Enqueue(h => h.Input.AddTouch(new Touch(1, new Vector2(700, 300), TouchPhase.Ended)));
        f.Step();
        // Going from 1.4 back to 0 shows that the same touch number works again once its earlier
        // touch has ended.
        Swipe(f, new Vector2(-30, 0));
        Assert.Equal(0f, f.Runner.Position.X, 3);
    }

    [Fact]
    public void A_touch_that_ends_on_the_frame_it_passes_the_threshold_still_moves()
    {
        using var f = new RunFixture();
        f.StartRunning();
        var start = new Vector2(500, 300);
        f.T.Input.Enqueue(h => { h.Input.ScreenWidth = 1000; h.Input.AddTouch(new Touch(1, start, TouchPhase.Began)); });
        f.Step();
        // The distance and the end of the touch arrive together, so the swipe must be judged
        // before the touch is forgotten.
        f.T.Input.Enqueue(h => { h.Input.ScreenWidth = 1000; h.Input.AddTouch(new Touch(1, start + new Vector2(-50, 0), TouchPhase.Ended)); });
        f.Step(20);
        Assert.Equal(-1.4f, f.Runner.Position.X, 3);
    }

    [Fact]
    public void Two_touches_are_not_a_swipe()
    {
        using var f = new RunFixture();
        f.StartRunning();
        var start = new Vector2(500, 300);
        f.T.Input.Enqueue(h => { h.Input.AddTouch(new Touch(1, start, TouchPhase.Began)); });
        f.Step();
        // The second finger lands in the same frame as the first one's move, so two touches are
        // present when the swipe is judged.
        f.T.Input.Enqueue(h => { h.Input.AddTouch(new Touch(1, start + new Vector2(200, 0), TouchPhase.Moved)); h.Input.AddTouch(new Touch(2, start, TouchPhase.Began)); });
        f.Step(20);
        Assert.Equal(0f, f.Runner.Position.X, 3);
    }

    /// <summary>The target height of the jump follows sin(π t) of the distance; a slow runner and a fine step follow it closely.</summary>
    [Fact]
    public void Jump_peaks_at_half_its_length_and_lands_at_its_length()
    {
        // At speed 5 and 0.01 s a frame the runner covers about 0.05 units a frame, so the 0.15
        // allowed around the peak is some three frames. The high laneSpeed keeps the height from
        // lagging behind its target.
        using var f = new RunFixture(tune: p => { p.laneSpeed = 100; p.minSpeed = 5; });
        f.T.Clock.Seconds = 0.01f;
        f.StartRunning();
        f.StepTo(f.Now, 1.1);
        float z0 = f.Runner.Position.Z;
        f.T.PressKey(Key.Up);
        float peakY = 0, peakZ = 0, landZ = float.NaN;
        // landZ stays NaN until the jump ends. If that does not happen within 400 frames, the NaN
        // fails the range check on landZ.
        for (int i = 0; i < 400 && float.IsNaN(landZ); i++)
        {
            f.Step();
            var pos = f.Runner.Position;
            if (pos.Y > peakY) { peakY = pos.Y; peakZ = pos.Z - z0; }
            if (!f.P.IsJumping) landZ = pos.Z - z0;
        }
        float length = f.P.jumpLength;
        Assert.Equal(f.P.jumpHeight, peakY, 1);
        Assert.InRange(peakZ, length / 2 - 0.15f, length / 2 + 0.15f);
        // Landing is noticed on the first frame past the length, so the result may lie slightly
        // over it but not under.
        Assert.InRange(landZ, length, length + 0.1f);
    }

    [Fact]
    public void Slide_halves_the_collider_about_its_centre_for_its_length()
    {
        using var f = new RunFixture();
        f.StartRunning();
        var size = f.Collider.Size;
        var center = f.Collider.Center;
        float z0 = f.Runner.Position.Z;
        f.Press(Key.Down);
        Assert.True(f.P.IsSliding);
        Assert.Equal(new Vector3(size.X, size.Y / 2, size.Z), f.Collider.Size);
        // With the centre unmoved, a height of 1.6 becomes 0.8 by losing 0.4 at the top and 0.4 at
        // the bottom.
        Assert.Equal(center, f.Collider.Center);
        // Down again and a jump during the slide do not restore it early.
        f.Press(Key.Down);
        f.Press(Key.Up);
        Assert.True(f.P.IsJumping);
        f.T.StepUntil(() => !f.P.IsSliding, 200);
        // The upper margin covers the part of a frame by which the runner overshoots the slide's
        // end.
        Assert.InRange(f.Runner.Position.Z - z0, f.P.slideLength, f.P.slideLength + 0.5f);
        Assert.Equal(size, f.Collider.Size);
    }

    [Fact]
    public void Down_during_a_jump_is_refused()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.Press(Key.Up);
        f.Press(Key.Down);
        Assert.False(f.P.IsSliding);
        // 1.6 is the full height; a slide would have made it 0.8.
        Assert.Equal(1.6f, f.Collider.Size.Y, 3);
    }

    /// <summary>
    /// From 29 one raise would give 31.03, so it is cut to 30. From 10, sixteen raises give 10 ×
    /// 1.07^16 = 29.5216, and the seventeenth would pass 30 and is capped. A speed of 0 stays 0
    /// because the raise is a multiplication.
    /// </summary>
    [Theory]
    [InlineData(29f, 1, 30f)]
    [InlineData(30f, 1, 30f)]
    [InlineData(0f, 1, 0f)]
    [InlineData(10f, 16, 29.5216f)]
    [InlineData(10f, 17, 30f)]
    public void IncreaseSpeed_raises_by_seven_percent_up_to_the_cap(float start, int raises, float expected)
    {
        using var f = new RunFixture();
        // Set directly, and no frame is stepped, so only IncreaseSpeed changes it.
        f.P.speed = start;
        for (int i = 0; i < raises; i++) f.P.IncreaseSpeed();
        Assert.Equal(expected, f.P.speed, 3);
        if (raises == 16) Assert.True(f.P.speed < f.P.maxSpeed);
    }

    [Fact]
    public void Score_counts_distance_while_running()
    {
        using var f = new RunFixture();
        f.StartRunning();
        float before = f.P.score;
        f.StepTo(f.Now, 1.0);
        // One second of running adds about 10 points; both sides are rounded to whole numbers,
        // which absorbs the odd part of a frame.
        Assert.Equal(before + 10f, f.P.score, 0);
    }
}
