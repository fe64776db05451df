/*
 * Checks the debug overlay that F3 toggles: its texts, its log lines and the score counter drawn
 * through the GUI. xUnit makes a new instance for each test, so the constructor starts a fresh
 * host in scene 1 with the tools built, and Dispose ends it. Tests press a key or write to the
 * log, then step a frame before they read the result.
 */
using LaneRunner.Game.Scenes;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public sealed class DebugOverlayTests : IDisposable
{
    private readonly GameTestHost g;
    private readonly DebugOverlay overlay;

    public DebugOverlayTests()
    {
        g = new GameTestHost(startScene: 1);
        g.Host.Build(() => Tools.Build(g.Host));
        g.WaitForScene(1);
        overlay = g.Host.FindComponent<DebugOverlay>()!;
    }

    public void Dispose() => g.Dispose();

    /// <summary>
    /// The counter has no scene object to ask here, so it is recognised by its text among the GUI's
    /// draw commands.
    /// </summary>
    private bool CounterDrawn() => g.Host.Ui.Gui.Commands.Any(c => c.Text == "Count to 5000");

    [Fact]
    public void F3_shows_and_hides_the_overlay_and_its_score_counter()
    {
        Assert.False(overlay.Visible);
        Assert.False(CounterDrawn());
        Assert.False(UiSystem.IsShown(overlay.fpsText!.SceneObject));

        g.PressKey(Key.F3);
        g.Step();
        Assert.True(overlay.Visible);
        Assert.True(CounterDrawn());
        Assert.True(UiSystem.IsShown(overlay.fpsText.SceneObject));

        g.PressKey(Key.F3);
        g.Step();
        Assert.False(overlay.Visible);
        Assert.False(CounterDrawn());
    }

    [Fact]
    public void The_overlay_shows_frame_time_fps_scene_objects_and_the_last_log_lines()
    {
        g.StepSeconds(1f);
        for (int i = 0; i < DebugOverlay.LogLineCount + 2; i++) g.Host.Log.Write("line " + i);
        g.Host.Log.Write("first row only\n   at a stack frame");
        g.Host.Log.Write(new string('x', 200));
        g.PressKey(Key.F3);
        g.Step();

        // One 60 fps frame lasts 1000 / 60 = 16.7 ms.
        Assert.Equal("16.7 ms", overlay.frameTimeText!.Text);
        Assert.Equal("60", overlay.fpsText!.Text);
        Assert.Equal("1 Menu", overlay.sceneText!.Text);
        Assert.Equal(g.Host.LiveObjectCount.ToString(), overlay.objectsText!.Text);
        var shown = overlay.logLines.Select(l => l.Text).ToArray();
        Assert.Equal("line 4", shown[0]);
        Assert.Equal("line 9", shown[^3]);
        Assert.Equal("first row only", shown[^2]);
        Assert.Equal(DebugOverlay.MaxLogLineLength, shown[^1].Length);

        g.Host.Log.Write("a newer line");
        g.Step();
        Assert.Equal("a newer line", overlay.logLines[^1].Text);
    }

    [Fact]
    public void The_overlay_follows_the_scene_it_is_shown_in()
    {
        g.PressKey(Key.F3);
        g.Step();
        // Changes the scene while the overlay is open, which must neither close it nor leave the
        // old scene's name.
        g.Host.Scenes.LoadNow(2);
        g.WaitForScene(2);
        Assert.True(overlay.Visible);
        Assert.Equal("2 Game", overlay.sceneText!.Text);
    }
}
