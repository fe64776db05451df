/*
 * Lays out the start screen at five window sizes and checks that its named elements stay on the
 * screen and clear of one another. The size goes in through the input queue, and the layout
 * rectangles are then read in layout units, so they are held against the layout width and the
 * fixed reference height, not against pixels.
 */
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class StartLayoutTests
{
    // What the start screen shows at once, each of which must keep clear of the others.
    private static readonly string[] Shown =
        ["Title", "Tagline", "PlayButton", "KeysStrip", "SoundButton", "SettingsButton", "ExitGameButton", "VersionText"];

    private static Rect RectOf(GameTestHost t, string name) =>
        UiSystem.ElementOf(t.Host.FindObject(name) ?? throw new Xunit.Sdk.XunitException("no " + name))!.LayoutRect;

    /// <summary>
    /// Up to half a unit of shared edge counts as apart: spans 0 to 100 and 99.8 to 150 do not
    /// overlap, as 99.8 is not below 99.5.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(900, 900)]
    [InlineData(2560, 1080)]
    public void The_title_keeps_clear_of_the_corner_buttons_at_every_shape_of_window(int width, int height)
    {
        using var t = new GameTestHost();
        t.WaitForScene(0);
        for (int i = 0; i < 3; i++)
        {
            t.Input.Enqueue(h => { h.Input.ScreenWidth = width; h.Input.ScreenHeight = height; });
            t.Step();
        }
        float screen = t.Host.Ui.LayoutWidth;
        var rects = Shown.Select(n => (n, r: RectOf(t, n))).ToList();
        foreach (var (n, r) in rects)
            Assert.True(r.X >= -0.5f && r.X + r.Width <= screen + 0.5f && r.Y >= -0.5f && r.Y + r.Height <= UiSystem.ReferenceHeight + 0.5f,
                $"{n} {r} leaves the screen {screen} wide");
        // Starting at i + 1 tests each pair once and no element against itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r}");
        // Wide enough to read: the title never shrinks below half its own width.
        Assert.True(RectOf(t, "Title").Width >= 440, "title " + RectOf(t, "Title"));
    }
}
