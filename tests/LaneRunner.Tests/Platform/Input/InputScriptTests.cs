/*
 * Runs input scripts frame by frame on a TestHost and records the frame numbers in which a button
 * was clicked or a key was down. WithButton supplies the host, a hidden button and the list its
 * click handler fills. The tests then show the button at a chosen frame, never, or from the start,
 * to separate clicks that wait from clicks tied to a frame.
 */
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Input;

public class InputScriptTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why each test puts it in a
    /// using variable after taking the tuple apart.
    /// </summary>
    private static (TestHost, UiButton, List<long>) WithButton()
    {
        var t = new TestHost();
        var layer = t.Host.CreateObject("layer");
        layer.AddComponent<UiLayer>();
        var b = t.Host.CreateObject("Go", layer).AddComponent<UiButton>();
        var pressed = new List<long>();
        b.OnClick(() => pressed.Add(t.Host.Clock.FrameCount));
        b.SceneObject.SetActive(false);
        return (t, b, pressed);
    }

    [Fact]
    public void A_waiting_click_presses_as_soon_as_the_button_shows_and_later_lines_count_from_it()
    {
        var (t, b, pressed) = WithButton();
        using var _ = t;
        var keys = new List<long>();
        t.Host.InputScript = InputScript.Parse("5 click-when-shown Go\n+3 key Up\n+2 click Go");
        for (int f = 1; f <= 40; f++)
        {
            // Shown before the step, so frame 20 is already the first one in which the waiting
            // click can land.
            if (f == 20) b.SceneObject.SetActive(true);
            t.Step();
            if (t.Host.Input.KeyDown(Key.Up)) keys.Add(t.Host.Clock.FrameCount);
        }
        // The wait starts at frame 5 and ends at 20. The key follows at 20 + 3 = 23 and the last
        // click at 23 + 2 = 25, as each plus counts from the line before it.
        Assert.Equal([20L, 25L], pressed);
        Assert.Equal([23L], keys);
    }

    [Fact]
    public void A_waiting_click_gives_up_after_its_limit_with_one_log_line()
    {
        var (t, _, pressed) = WithButton();
        using var _t = t;
        t.Host.InputScript = InputScript.Parse("1 click-when-shown Go\n+1 key Up");
        // The wait begins in frame 1, so five steps beyond the limit are enough to see it end.
        t.Step(InputScript.WaitLimit + 5);
        Assert.Empty(pressed);
        Assert.Single(t.Host.Log.Recent, l => l.Contains("gave up waiting") && l.Contains("Go"));
    }

    [Fact]
    public void A_script_of_frame_numbers_runs_by_frame_whatever_its_order()
    {
        var (t, b, pressed) = WithButton();
        using var _ = t;
        b.SceneObject.SetActive(true);
        t.Host.InputScript = InputScript.Parse("9 click Go\n3 click Go");
        t.Step(12);
        Assert.Equal([3L, 9L], pressed);
    }
}
