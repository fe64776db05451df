using System.Globalization;
using LaneRunner.Desktop.Demo;
using LaneRunner.Desktop.Rendering;
using Raylib_cs;

namespace LaneRunner.Tests.Window;

[Collection("Window")]
public sealed class DemoWindowTests : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanerunner-window-" + Guid.NewGuid().ToString("N"));

    public DemoWindowTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string FilePath(string name) => Path.Combine(_folder, name);

    private DemoRun Run(params string[] args)
    {
        DemoRun run = DemoRun.Start(_display.Require(), args);
        Assert.True(run.ExitCode == 0, run.Describe());
        return run;
    }

    [Fact]
    public void Runs_120_frames_and_writes_a_screenshot_that_is_a_picture()
    {
        string png = FilePath("shot.png"), raw = FilePath("shot.rgba");
        DemoRun run = Run("--frames", "120", "--screenshot", png, "--rgba", raw);

        Assert.Equal("120", run.Value("frames"));
        Assert.Equal("bent", run.Value("shader"));
        Assert.True(new FileInfo(png).Length > 1000, "the PNG is missing or empty");
        RawImage image = RawImage.Read(raw);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 200, $"only {image.DistinctColours()} colours: the frame is nearly flat");
    }

    [Fact]
    public void The_bend_changes_the_far_track_and_nothing_else_does()
    {
        RawImage Picture(string curve, string name)
        {
            string raw = FilePath(name);
            Run("--frames", "3", "--no-audio", "--curve", curve, "--rgba", raw);
            return RawImage.Read(raw);
        }

        RawImage rising = Picture("-0.0004", "rise.rgba");
        RawImage falling = Picture("0.003", "fall.rgba");
        RawImage fallingAgain = Picture("0.003", "fall2.rgba");

        // The same curve draws the same frame, so any difference below comes from the bend.
        Assert.Equal(0, RawImage.Differences(falling, 0, 0, fallingAgain, 0, 0, falling.Width, falling.Height));
        int changed = RawImage.Differences(rising, 0, 0, falling, 0, 0, rising.Width, rising.Height);
        Assert.True(changed > rising.Width * rising.Height / 20, $"only {changed} pixels changed with the bend");
        // The UI is drawn flat over the 3D: the button looks the same either way.
        Rectangle button = UiPainter.ToWindow(DemoScene.ButtonReference, 1280, 720);
        Assert.Equal(0, RawImage.Differences(rising, (int)button.X + 10, (int)button.Y + 10, falling,
            (int)button.X + 10, (int)button.Y + 10, (int)button.Width - 20, (int)button.Height - 20));
    }

    public static TheoryData<int, int, float, float, int> Clicks => new()
    {
        // width, height, click at (fraction of the button's width and height; outside when > 1), presses
        { 1280, 720, 0.5f, 0.5f, 1 },
        { 1280, 720, 0.05f, 0.9f, 1 },
        { 1280, 720, 1.3f, 0.5f, 0 },
        { 1280, 720, 0.5f, -0.5f, 0 },
        { 960, 540, 0.5f, 0.5f, 1 },
        { 1600, 720, 0.5f, 0.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_presses_the_button_only_where_it_is_drawn(int width, int height, float u, float v, int presses)
    {
        Rectangle button = UiPainter.ToWindow(DemoScene.ButtonReference, width, height);
        float x = button.X + button.Width * u, y = button.Y + button.Height * v;
        string click = string.Create(CultureInfo.InvariantCulture, $"{x},{y},5");
        DemoRun run = Run("--frames", "12", "--no-audio", "--width", width.ToString(CultureInfo.InvariantCulture),
            "--height", height.ToString(CultureInfo.InvariantCulture), "--click", click);

        Assert.Equal(presses.ToString(CultureInfo.InvariantCulture), run.Value("presses"));
        if (presses == 1) Assert.True(run.Has("pressed Jugar frame 8"), run.Describe());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spanish_letters_draw_their_own_glyphs_not_the_fallback(bool builtinFont)
    {
        string raw = FilePath("glyphs.rgba");
        var args = new List<string> { "--frames", "3", "--no-audio", "--glyphs", "--rgba", raw };
        if (builtinFont) args.Add("--builtin-font");
        DemoRun run = Run(args.ToArray());
        Assert.Equal(builtinFont ? "builtin" : "truetype", run.Value("font"));

        RawImage image = RawImage.Read(raw);
        Rectangle fallback = DemoScene.GlyphCell(0, image.Width, image.Height);
        int w = (int)fallback.Width, h = (int)fallback.Height;
        Assert.True(image.BrightPixels((int)fallback.X, (int)fallback.Y, w, h) > 20, "the '?' cell is empty");
        for (int i = 1; i < DemoScene.GlyphSet.Length; i++)
        {
            Rectangle cell = DemoScene.GlyphCell(i, image.Width, image.Height);
            int ink = image.BrightPixels((int)cell.X, (int)cell.Y, w, h);
            int differing = RawImage.Differences(image, (int)cell.X, (int)cell.Y, image, (int)fallback.X, (int)fallback.Y, w, h);
            Assert.True(ink > 20, $"'{DemoScene.GlyphSet[i]}' drew nothing");
            Assert.True(differing > 40, $"'{DemoScene.GlyphSet[i]}' looks like the fallback '?' ({differing} pixels differ)");
        }
    }

    [Fact]
    public void A_missing_sound_device_leaves_the_game_running()
    {
        DemoRun run = Run("--frames", "120");

        Assert.Contains(run.Value("audio"), new[] { "silent", "playing" });
        if (run.Value("audio") == "silent")
            Assert.Single(run.Lines, l => l.StartsWith("log ", StringComparison.Ordinal) && l.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("120", run.Value("frames"));
    }

    [Fact]
    public void The_offscreen_capture_keeps_alpha_zero_where_nothing_was_drawn()
    {
        string raw = FilePath("capture.rgba");
        Run("--frames", "2", "--no-audio", "--capture", raw);

        RawImage image = RawImage.Read(raw);
        // Top centre is sky above the far end of the road; bottom centre is the road near the camera.
        Assert.Equal(0, image.Alpha(image.Width / 2, 5));
        Assert.Equal(255, image.Alpha(image.Width / 2, image.Height * 2 / 3));
        Assert.Equal(0, image.Alpha(image.Width / 2, image.Height - 5));
    }
}
