/*
 * Tests a score that counts towards a target over a fixed duration, and the small widget that
 * starts such counts. The constructor puts a ScoreCounter on a bare host; PressRow releases the
 * pointer over one of the widget's buttons, and Record collects the score frame by frame. Other
 * tests start the CountTo routine directly, with a frame time, duration and start value of their
 * own. A new count under the same routine name replaces the one in progress.
 */
using System.Numerics;
using LaneRunner.Game.UI;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public sealed class ScoreCounterTests : IDisposable
{
    private readonly TestHost t;
    private readonly ScoreCounter counter;

    public ScoreCounterTests()
    {
        t = new TestHost();
        counter = t.Host.CreateObject("Counter").AddComponent<ScoreCounter>();
        // One frame runs before the test body, so the widget has been through a frame when the
        // first press comes.
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>Releases the pointer over the widget's row (0: to 0, 1: to 5000, 2: to 20000) in the next frame.</summary>
    private void PressRow(int row)
    {
        // Middle of the row: row 1 lies one row height and one gap below the top, plus half a row
        // height.
        float y = ImmediateGui.Top + row * (ImmediateGui.RowHeight + ImmediateGui.Gap) + ImmediateGui.RowHeight / 2;
        t.Input.Enqueue(h =>
        {
            h.Input.PointerPosition = new Vector2(ImmediateGui.Left + ImmediateGui.Width / 2, y);
            h.Input.PointerReleased = true;
        });
        t.Step();
    }

    /// <summary>
    /// The score is read after each step, so the first entry is the value one frame from now.
    /// </summary>
    private List<int> Record(int frames)
    {
        var values = new List<int>();
        for (int i = 0; i < frames; i++) { t.Step(); values.Add(counter.score); }
        return values;
    }

    [Fact]
    public void The_widget_draws_three_buttons_and_the_score_in_order()
    {
        counter.score = 42;
        t.Step();
        var texts = t.Host.Ui.Gui.Commands.Select(c => (c.Kind, c.Text)).ToArray();
        Assert.Equal(
            [(ImmediateGui.Kind.Button, "Count to 0"), (ImmediateGui.Kind.Button, "Count to 5000"),
             (ImmediateGui.Kind.Button, "Count to 20000"), (ImmediateGui.Kind.Label, "Current score is 42")],
            texts);
    }

    [Fact]
    public void Counting_from_0_to_5000_rises_for_half_a_second_and_ends_on_5000()
    {
        PressRow(1);
        // PressRow has already run the frame of the press, so recording starts with the frame
        // after it.
        var values = Record(40);
        int end = values.IndexOf(5000);

        // 0.5 s at 60 frames a second: about 30 frames, every one higher than the last.
        Assert.InRange(end, 28, 31);
        for (int i = 1; i <= end; i++) Assert.True(values[i] > values[i - 1], $"frame {i}: {values[i]} after {values[i - 1]}");
        // Entry 14 is about halfway through 30 frames, where an even count stands near 2500.
        Assert.InRange(values[14], 2300, 2600);
        Assert.All(values.Skip(end), v => Assert.Equal(5000, v));
        Assert.Equal("Current score is 5000", t.Host.Ui.Gui.Commands[3].Text);
    }

    [Fact]
    public void A_press_during_a_count_restarts_from_the_score_reached_and_the_first_count_stops()
    {
        PressRow(1);
        t.Step(10);
        int reached = counter.score;
        Assert.InRange(reached, 1000, 4000);

        PressRow(0);
        int fromHere = counter.score; // the first count's last step ran earlier in that frame
        Assert.True(fromHere >= reached);
        var values = Record(45);

        // The count down sets out from the score reached, without a jump to 5000 first.
        Assert.True(values[0] < fromHere);
        int end = values.IndexOf(0);
        // Again about 30 frames, although the distance is shorter: the duration is fixed, not the
        // speed.
        Assert.InRange(end, 28, 31);
        for (int i = 1; i <= end; i++) Assert.True(values[i] < values[i - 1]);
        // Had the first count lived on, the score would climb back towards 5000.
        Assert.All(values.Skip(end), v => Assert.Equal(0, v));
    }

    /// <summary>
    /// In the second row each frame is a third of the duration: 20000 becomes 13333.3, then 6666.7,
    /// then 0, stored as 13333, 6666 and 0. The negative rows show that the cut goes toward zero,
    /// -333.3 giving -333.
    /// </summary>
    [Theory]
    // start, target, frame time, duration, the score after each frame (each value cut toward zero)
    [InlineData(0, 5000, 0.125f, 0.5f, new[] { 1250, 2500, 3750, 5000 })]
    [InlineData(20000, 0, 0.1f, 0.3f, new[] { 13333, 6666, 0 })]
    [InlineData(0, -1000, 0.1f, 0.3f, new[] { -333, -666, -1000 })]
    [InlineData(-1000, 0, 0.1f, 0.3f, new[] { -666, -333, 0 })]
    [InlineData(1234, 1234, 0.1f, 0.3f, new[] { 1234, 1234, 1234 })]
    public void Counts_step_by_the_elapsed_share_of_the_duration(int start, int target, float frameTime, float duration, int[] expected)
    {
        t.Clock.Seconds = frameTime;
        counter.score = start;
        counter.duration = duration;
        counter.StartRoutine(nameof(ScoreCounter.CountTo), counter.CountTo(target));
        // Starting the routine must not move the score yet; the first change belongs to the next
        // frame.
        Assert.Equal(start, counter.score);
        Assert.Equal(expected, Record(expected.Length));
        // Further frames must neither overshoot the target nor start again.
        Assert.Equal([target, target], Record(2));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_sets_the_target_at_once(float duration)
    {
        counter.score = 20000;
        counter.duration = duration;
        counter.StartRoutine(nameof(ScoreCounter.CountTo), counter.CountTo(5000));
        // Checked before a frame has run: the target is set while the routine is being started.
        Assert.Equal(5000, counter.score);
        Assert.Equal([5000, 5000], Record(2));
    }

    [Fact]
    public void Far_apart_values_count_without_wrapping()
    {
        // The distance here is 4294967295, more than an int can hold, so a difference worked out
        // in int would wrap.
        counter.score = int.MinValue;
        counter.StartRoutine(nameof(ScoreCounter.CountTo), counter.CountTo(int.MaxValue));
        // Forty frames are more than the 31 a count takes at most at the default duration, so the
        // last entry is the target.
        var values = Record(40);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1]);
        Assert.Equal(int.MaxValue, values[^1]);
    }
}
