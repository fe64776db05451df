/*
 * Launches the demo program as a child process on a virtual display and judges it from outside, by
 * its exit code, the lines it prints and the raw pixel dumps it writes. A test builds an argument
 * list, starts the program through Run, which insists on exit code 0, and then reads the results
 * back through DemoRun and RawImage. Tests of a drawing feature run the program more than once
 * with one option changed and count the pixels that differ. The display comes from the collection
 * fixture and outlives each test, while the dump folder belongs to a single test.
 */
using System.Globalization;
using LaneRunner.DemoWindow;

namespace LaneRunner.Tests.Window;

/// <summary>
/// The desktop backend drawing an engine host's scene in a real window (a virtual display), in
/// a child process: pictures, the bend, clicks, Spanish glyphs, captures and a missing sound card.
/// </summary>
[Collection("Window")]
public sealed class DemoWindowTests : IDisposable
{
    /// <summary>
    /// Owned by the collection fixture, so Dispose here must leave it running for the other tests.
    /// </summary>
    private readonly VirtualDisplay _display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so theory rows that reuse a file name such
    /// as button.rgba write to different folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanerunner-window-" + Guid.NewGuid().ToString("N"));

    public DemoWindowTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A dump that cannot be deleted must not turn a passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string FilePath(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Require fails the test with the reason when there is no display, and a nonzero exit code
    /// fails it with the run's description. Code after this call can therefore take it that the
    /// program ended normally.
    /// </summary>
    private DemoRun Run(params string[] args)
    {
        DemoRun run = DemoRun.Start(_display.Require(), args);
        Assert.True(run.ExitCode == 0, run.Describe());
        return run;
    }

    /// <summary>
    /// The --click and --point values are split at commas, so a culture that writes 0.5 as "0,5"
    /// would add a part and the program would refuse the value.
    /// </summary>
    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void Runs_120_frames_and_writes_a_screenshot_that_is_a_picture()
    {
        string png = FilePath("shot.png"), raw = FilePath("shot.rgba");
        DemoRun run = Run("--frames", "120", "--no-mouse", "--screenshot", png, "--rgba", raw);

        Assert.Equal("120", run.Value("frames"));
        Assert.Equal("bent", run.Value("shader"));
        // These eight bytes are the signature that opens a PNG file.
        byte[] header = File.ReadAllBytes(png)[..8];
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, header);
        RawImage image = RawImage.Read(raw);
        // No size was passed, so this is the default window size from DemoOptions.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 200, $"only {image.DistinctColours()} colours: the frame is nearly flat");
    }

    [Theory]
    [InlineData(160)]
    // Batches past the arrays merging builds in, which go to the GPU in parts, its buffers grown
    // along the way keeping what was sent.
    [InlineData(1500)]
    public void Merged_drawing_shows_the_same_picture_as_one_draw_a_shape_in_a_few_draw_calls(int primitives)
    {
        // Past the frames a shape must stand still before it joins the merged geometry.
        (RawImage Image, float[] Calls) Picture(string name, params string[] extra)
        {
            string raw = FilePath(name);
            // Shadows come with merged drawing only, so both pictures go without them.
            DemoRun run = Run(["--frames", "40", "--no-audio", "--no-mouse", "--no-shadows", "--primitives", primitives.ToString(CultureInfo.InvariantCulture), "--rgba", raw, .. extra]);
            // Calls[0] is the number of draw calls and Calls[1] the number of shapes; the asserts
            // below rely on this order.
            return (RawImage.Read(raw), [run.Numbers("drawcalls")[0], run.Numbers("shapes")[0]]);
        }
        var (merged, mergedCalls) = Picture("merged.rgba");
        var (single, singleCalls) = Picture("single.rgba", "--unmerged");

        // Equal shape counts show that both runs drew the same scene; without that, comparing draw
        // calls or pixels would mean nothing. The minimum of 100 shapes gives the limit of 30
        // calls its force.
        Assert.Equal(mergedCalls[1], singleCalls[1]);
        Assert.True(singleCalls[1] > 100, $"only {singleCalls[1]} shapes in view");
        Assert.True(mergedCalls[0] <= 30, $"{mergedCalls[0]} draw calls for {mergedCalls[1]} shapes");
        // Merged vertices are placed and lit from normals turned on the CPU, so colours may round
        // a step apart and edge pixels fall the other way; nothing more.
        int differing = 0;
        // Four bytes make a pixel. Only the three colour channels are compared, with alpha left
        // out, and the break counts a pixel once however many channels differ.
        for (int i = 0; i < merged.Pixels.Length; i += 4)
            for (int c = 0; c < 3; c++)
                if (Math.Abs(merged.Pixels[i + c] - single.Pixels[i + c]) > 4) { differing++; break; }
        // One pixel in a hundred may differ: 9216 of the 921600 in a 1280x720 frame.
        Assert.True(differing < merged.Width * merged.Height / 100, $"{differing} pixels differ");
    }

    [Fact]
    public void Shadows_only_darken_the_world_and_allocate_nothing_per_frame()
    {
        (RawImage Image, DemoRun Run) Picture(string name, params string[] extra)
        {
            string raw = FilePath(name);
            DemoRun run = Run(["--frames", "60", "--no-audio", "--no-mouse", "--rgba", raw, .. extra]);
            return (RawImage.Read(raw), run);
        }
        // Both runs share every option but --no-shadows, so a difference in pixels or allocation
        // comes from the shadows.
        var (lit, litRun) = Picture("shadowed.rgba");
        var (plain, plainRun) = Picture("plain.rgba", "--no-shadows");

        // Shows that the shadow pass ran in one picture and not in the other, before their pixels
        // are compared.
        Assert.True(litRun.Numbers("shadowcalls")[0] > 0, litRun.Describe());
        Assert.Equal(0, plainRun.Numbers("shadowcalls")[0]);
        int darker = 0, lighter = 0;
        for (int i = 0; i < lit.Pixels.Length; i += 4)
        {
            // Signed brightness change summed over three channels, negative where shadows darken.
            // A pixel going from 100,100,100 to 85,85,85 gives -45 and counts as darker; one step
            // up in each channel gives 3 and is ignored as rounding.
            int d = lit.Pixels[i] + lit.Pixels[i + 1] + lit.Pixels[i + 2] - plain.Pixels[i] - plain.Pixels[i + 1] - plain.Pixels[i + 2];
            if (d < -30) darker++;
            else if (d > 12) lighter++;
        }
        // At 921600 pixels the bounds below come to more than 614 darker and fewer than 921
        // lighter.
        int all = lit.Width * lit.Height;
        Assert.True(darker > all / 1500, $"only {darker} pixels in shadow");
        Assert.True(lighter < all / 1000, $"{lighter} pixels lighter with shadows");
        // The button stands for the interface: its face is found by colour, and the same rectangle
        // must match pixel for pixel in both pictures.
        var face = lit.BoundsOf(DemoScene.ButtonColor.R8, DemoScene.ButtonColor.G8, DemoScene.ButtonColor.B8);
        Assert.NotNull(face);
        var (x, y, w, h) = face.Value;
        Assert.Equal(0, RawImage.Differences(lit, x, y, plain, x, y, w, h));
        // The shadow pass adds nothing to what a steady frame allocates.
        Assert.Equal(plainRun.Value("allocated"), litRun.Value("allocated"));
    }

    [Fact]
    public void Edge_smoothing_softens_edges_in_the_world_and_leaves_flat_areas_and_the_interface_alone()
    {
        RawImage Picture(string name, params string[] extra)
        {
            string raw = FilePath(name);
            // Shadows are off in both runs, so smoothing is the only thing that differs.
            Run(["--frames", "40", "--no-audio", "--no-mouse", "--no-shadows", "--rgba", raw, .. extra]);
            return RawImage.Read(raw);
        }
        RawImage smooth = Picture("smooth.rgba");
        RawImage jagged = Picture("jagged.rgba", "--no-smoothing");

        int changed = RawImage.Differences(smooth, 0, 0, jagged, 0, 0, smooth.Width, smooth.Height);
        // For a 1280x720 frame the limits below are 2304 and 115200 changed pixels. Too few would
        // mean that smoothing did nothing, too many that it blurred flat areas.
        int all = smooth.Width * smooth.Height;
        // Edges only: some pixels change, nothing like the whole frame.
        Assert.True(changed > all / 400, $"only {changed} pixels smoothed");
        Assert.True(changed < all / 8, $"{changed} pixels changed: more than edges");
        var face = smooth.BoundsOf(DemoScene.ButtonColor.R8, DemoScene.ButtonColor.G8, DemoScene.ButtonColor.B8);
        Assert.NotNull(face);
        var (x, y, w, h) = face.Value;
        // Zero tolerance here: smoothing must not touch a single pixel of the button's face.
        Assert.Equal(0, RawImage.Differences(smooth, x, y, jagged, x, y, w, h));
    }

    [Fact]
    public void Effects_switched_off_hold_no_shadow_map_or_target_and_draw_at_once_when_switched_on()
    {
        string late = FilePath("late.rgba"), early = FilePath("early.rgba");
        // Switching on at frame 20 of 40 leaves frames on both sides, so the run can report its
        // state while off and again at the end.
        DemoRun switched = Run("--frames", "40", "--no-audio", "--no-mouse", "--effects-from", "20", "--rgba", late);
        DemoRun always = Run("--frames", "40", "--no-audio", "--no-mouse", "--rgba", early);

        // Nothing made while both were off; both made, and drawn, once they were switched on.
        Assert.True(switched.Has("effects off shadowmap 0 target 0"), switched.Describe());
        Assert.True(switched.Has("effects end shadowmap 1 target 1"), switched.Describe());
        Assert.True(switched.Numbers("shadowcalls")[0] > 0, switched.Describe());
        Assert.True(always.Has("effects end shadowmap 1 target 1"), always.Describe());
        // The dump holds the last frame, when both runs have the effects on. Turning them on late
        // must therefore give nearly the same picture, with fewer than 921 of 921600 pixels apart.
        RawImage a = RawImage.Read(late), b = RawImage.Read(early);
        int differing = RawImage.Differences(a, 0, 0, b, 0, 0, a.Width, a.Height);
        Assert.True(differing < a.Width * a.Height / 1000, $"{differing} pixels differ from the run with the effects on throughout");
    }

    [Fact]
    public void The_bend_changes_the_track_and_not_the_interface()
    {
        RawImage Picture(string curve, string name)
        {
            string raw = FilePath(name);
            Run("--frames", "3", "--no-audio", "--no-mouse", "--curve", curve, "--rgba", raw);
            return RawImage.Read(raw);
        }

        // The two curves have opposite signs, so the track bends in opposite directions and the
        // pictures differ widely.
        RawImage rising = Picture("-0.0004", "rise.rgba");
        RawImage falling = Picture("0.003", "fall.rgba");
        RawImage fallingAgain = Picture("0.003", "fall2.rgba");

        // The same curve draws the same frame, so the difference below comes from the bend.
        Assert.Equal(0, RawImage.Differences(falling, 0, 0, fallingAgain, 0, 0, falling.Width, falling.Height));
        int changed = RawImage.Differences(rising, 0, 0, falling, 0, 0, rising.Width, rising.Height);
        // At least a twentieth of the frame must change, 46080 pixels at 1280x720.
        Assert.True(changed > rising.Width * rising.Height / 20, $"only {changed} pixels changed with the bend");
        var face = rising.BoundsOf(DemoScene.ButtonColor.R8, DemoScene.ButtonColor.G8, DemoScene.ButtonColor.B8);
        Assert.NotNull(face);
        var (x, y, w, h) = face.Value;
        Assert.Equal(0, RawImage.Differences(rising, x, y, falling, x, y, w, h));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1600, 720)]
    public void A_click_where_the_button_is_drawn_presses_it_and_one_beside_it_does_not(int width, int height)
    {
        string raw = FilePath("button.rgba");
        string[] size = { "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture) };
        // A first run without a pointer finds the button. The pointer has to stay away because a
        // button under it is drawn in another shade, which BoundsOf would not find.
        Run([.. size, "--frames", "3", "--no-audio", "--no-mouse", "--rgba", raw]);
        var face = RawImage.Read(raw).BoundsOf(DemoScene.ButtonColor.R8, DemoScene.ButtonColor.G8, DemoScene.ButtonColor.B8);
        Assert.True(face is not null, "the button's colour is nowhere in the picture");
        var (x, y, w, h) = face.Value;

        // Inside near a corner of the drawn face at frame 5, then beside it at frame 15.
        string inside = $"{Text(x + w * 0.1f)},{Text(y + h * 0.5f)},5";
        string beside = $"{Text(x + w + 12)},{Text(y + h * 0.5f)},15";
        DemoRun run = Run([.. size, "--frames", "24", "--no-audio", "--click", inside, "--click", beside]);

        // The run lasts 24 frames, so both clicks are played, and a count of one means that the
        // click beside the button was not taken as a press.
        Assert.Equal("1", run.Value("presses"));
        string pressed = run.Lines.Single(l => l.StartsWith("pressed ", StringComparison.Ordinal));
        // The frame number is the last word of the "pressed" line.
        int frame = int.Parse(pressed.Split(' ')[^1], CultureInfo.InvariantCulture);
        // A press is reported a few frames after the click at frame 5. The range ends before frame
        // 15, which ties the press to the inside click.
        Assert.InRange(frame, 8, 10);
    }

    [Theory]
    [InlineData("away", 1f)]
    [InlineData("over", 1.15f)]
    [InlineData("held", 0.75f)]
    public void The_button_looks_lighter_under_the_pointer_and_darker_while_held(string pointer, float shade)
    {
        // The button's place in the 1280x720 demo: centred, 70 px above the bottom, 220 x 74.
        const float x = 640, y = 720 - 70 - 37;
        // The point is the middle of the face, 640,613. The click starts at frame 2 of a 4-frame
        // run, so the button is still held in the last frame, the one that is dumped.
        string[] where = pointer switch
        {
            "away" => ["--no-mouse"],
            "over" => ["--point", $"{Text(x)},{Text(y)}"],
            _ => ["--click", $"{Text(x)},{Text(y)},2"],
        };
        string raw = FilePath("look.rgba");
        Run([.. where, "--frames", "4", "--no-audio", "--rgba", raw]);

        RawImage image = RawImage.Read(raw);
        // Taken from the painter's own Shade, so that the expected colour is rounded as the drawn
        // one is; BoundsOf looks for this exact result.
        var expected = LaneRunner.Desktop.Rendering.UiPainter.Shade(
            new Raylib_cs.Color(DemoScene.ButtonColor.R8, DemoScene.ButtonColor.G8, DemoScene.ButtonColor.B8, (byte)255), shade);
        var face = image.BoundsOf(expected.R, expected.G, expected.B);
        Assert.True(face is not null, $"no pixel of the {pointer} look's colour");
        Assert.InRange(face.Value.Width, 200, 222);
        // The plain colour must be gone, or only part of the face changed shade. With a shade of 1
        // the plain colour is the expected one, so the check is skipped.
        if (shade != 1f)
            Assert.Null(image.BoundsOf(DemoScene.ButtonColor.R8, DemoScene.ButtonColor.G8, DemoScene.ButtonColor.B8));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Spanish_letters_draw_their_own_glyphs_not_the_fallback(bool builtinFont)
    {
        string raw = FilePath("glyphs.rgba");
        var args = new List<string> { "--frames", "3", "--no-audio", "--no-mouse", "--glyphs", "--rgba", raw };
        if (builtinFont) args.Add("--builtin-font");
        DemoRun run = Run(args.ToArray());
        // Makes sure the font asked for was really used, so that the two rows do not test the same
        // one.
        Assert.Equal(builtinFont ? "builtin" : "truetype", run.Value("font"));

        RawImage image = RawImage.Read(raw);
        // Cell 0 holds the '?' that stands in for a missing glyph. Its line gives x, y, width and
        // height, and its size is used for the other cells too, so that the rectangles compared
        // are equal.
        float[] q = run.Numbers("cell 0");
        int w = (int)q[2], h = (int)q[3];
        Assert.True(image.BrightPixels((int)q[0], (int)q[1], w, h) > 20, "the '?' cell is empty");
        // Starts at 1 because cell 0 is the reference.
        for (int i = 1; i < DemoScene.GlyphSet.Length; i++)
        {
            float[] c = run.Numbers("cell " + i);
            int ink = image.BrightPixels((int)c[0], (int)c[1], w, h);
            // Compares two places in one picture, the letter's cell against the '?' cell. The ink
            // check is needed as well, since an empty cell could also differ from '?'.
            int differing = RawImage.Differences(image, (int)c[0], (int)c[1], image, (int)q[0], (int)q[1], w, h);
            Assert.True(ink > 20, $"'{DemoScene.GlyphSet[i]}' drew nothing");
            Assert.True(differing > 40, $"'{DemoScene.GlyphSet[i]}' looks like the fallback '?' ({differing} pixels differ)");
        }
    }

    [Fact]
    public void A_missing_sound_device_leaves_the_game_running()
    {
        // Sound stays on here, unlike in the tests that pass --no-audio. A machine may or may not
        // have a device, so both outcomes are accepted, but silence must be logged exactly once.
        DemoRun run = Run("--frames", "120", "--no-mouse");

        string? audio = run.Value("audio");
        Assert.Contains(audio, new[] { "silent", "playing" });
        if (audio == "silent")
            Assert.Single(run.Errors.Split('\n'), l => l.Contains("No sound device", StringComparison.Ordinal));
        Assert.Equal("120", run.Value("frames"));
    }

    [Fact]
    public void A_world_shader_that_does_not_compile_falls_back_to_plain_drawing_with_one_log_line()
    {
        string raw = FilePath("fallback.rgba");
        // Run also requires exit code 0, so a broken shader must not end the program with an
        // error.
        DemoRun run = Run("--frames", "3", "--no-audio", "--no-mouse", "--broken-shader", "--rgba", raw);

        Assert.Equal("fallback", run.Value("shader"));
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("World shader did not compile", StringComparison.Ordinal));
        Assert.Equal("3", run.Value("frames"));
        Assert.True(RawImage.Read(raw).DistinctColours() > 50, "nothing was drawn with the fallback shader");
    }

    [Fact]
    public void Without_a_display_the_window_refuses_in_one_line_instead_of_crashing()
    {
        // The result is not used: the call fails the test with the install hint on a machine
        // without a display.
        _display.Require();
        string nowhere = ":" + VirtualDisplay.UnservedDisplayNumber().ToString(CultureInfo.InvariantCulture);
        // Calls Start directly because Run would reject the nonzero exit code expected here.
        DemoRun run = DemoRun.Start(nowhere, "--frames", "3", "--no-audio");

        Assert.True(run.ExitCode == 2, run.Describe());
        Assert.Contains($"cannot open display \"{nowhere}\"", run.Errors);
        // No "frames" value means that the program gave up before it could report a finished run.
        Assert.Null(run.Value("frames"));
    }

    [Fact]
    public void A_camera_capture_keeps_alpha_zero_where_nothing_was_drawn()
    {
        string raw = FilePath("capture.rgba");
        Run("--frames", "2", "--no-audio", "--no-mouse", "--capture", raw);

        RawImage image = RawImage.Read(raw);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Top centre is sky above the far end of the road, the middle is road, the bottom is below it.
        Assert.Equal(0, image.Alpha(image.Width / 2, 5));
        // The three probes are in column 640, at rows 5, 480 and 715 of the 720.
        Assert.Equal(255, image.Alpha(image.Width / 2, image.Height * 2 / 3));
        Assert.Equal(0, image.Alpha(image.Width / 2, image.Height - 5));
    }
}
