/*
 * Checks how the opening window is chosen from the command line and the remembered values, how the
 * settings file behind that memory is read, and what --version prints. The resolve cases stay in
 * memory. The reading cases each make a uniquely named file in the temp folder, hand its path to
 * WindowMemory.Read and delete it in a finally block, so a failed assertion leaves nothing behind.
 * The version test alone starts the program.
 */
namespace LaneRunner.Tests.EndToEnd;

public sealed class WindowMemoryResolveTests
{
    /// <summary>
    /// A size option sets the whole memory aside, not just its own half: in the last row --width
    /// 900 comes with height 720, the default, and not the remembered 700. In the third row the
    /// remembered fullscreen goes too. --fullscreen alone keeps the remembered 1000 by 700.
    /// </summary>
    public static TheoryData<string[], int?, int?, bool, int, int, bool> Cases => new()
    {
        // command line, remembered width/height/fullscreen → width, height, fullscreen
        { [], null, null, false, 1280, 720, false },
        { [], 1000, 700, true, 1000, 700, true },
        { ["--width", "900", "--height", "650"], 1000, 700, true, 900, 650, false },
        { ["--fullscreen"], 1000, 700, false, 1000, 700, true },
        { ["--width", "900"], 1000, 700, false, 900, 720, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_command_line_overrides_what_the_window_remembers(string[] args, int? w, int? h, bool full, int width, int height, bool fullscreen)
    {
        var memory = new WindowMemory { Width = w, Height = h, Fullscreen = full };
        var resolved = WindowMemory.Resolve(CommandLine.Parse(args), memory);
        Assert.Equal((width, height, fullscreen), (resolved.Width, resolved.Height, resolved.Fullscreen));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"ints": {"windowWidth": "wide", "windowHeight": 700}}""")]
    [InlineData("""{"ints": {"windowWidth": 5, "windowHeight": 5, "windowX": 10}}""")]
    [InlineData("""[1, 2]""")]
    public void A_damaged_or_strange_settings_file_opens_the_default_window_and_is_left_as_it_is(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), "lr-wm-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        try
        {
            var m = WindowMemory.Read(path);
            // A null width stands for nothing remembered, which Resolve turns into 1280 by 720. In
            // the 5 by 5 case X must be null as well, although the file gives 10: a refused size
            // takes its position with it.
            Assert.Null(m.Width);
            Assert.Null(m.X);
            Assert.Equal(text, File.ReadAllText(path));
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(LaneRunner.Tests.Harness.SpecialFiles.Fifo)]
    [InlineData(LaneRunner.Tests.Harness.SpecialFiles.Socket)]
    public void What_is_not_a_regular_file_at_the_settings_opens_the_default_window_without_waiting(string kind)
    {
        string path = Path.Combine(Path.GetTempPath(), "lr-wm-" + Guid.NewGuid().ToString("N") + ".json");
        // No time limit is set here, so a Read that waited would hang the test instead of failing
        // it.
        LaneRunner.Tests.Harness.SpecialFiles.Make(path, kind);
        try
        {
            // A FIFO read the ordinary way waits for a writer for ever.
            Assert.Null(WindowMemory.Read(path).Width);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_remembered_window_is_read_from_settings_with_a_byte_order_mark()
    {
        string path = Path.Combine(Path.GetTempPath(), "lr-wm-" + Guid.NewGuid().ToString("N") + ".json");
        // Written as bytes because File.WriteAllText puts no byte order mark in front by default.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. """{"ints": {"windowWidth": 1000, "windowHeight": 700}}"""u8]);
        try { Assert.Equal(1000, WindowMemory.Read(path).Width); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0()
    {
        var run = ProgramRun.Start(["--version"]);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("LaneRunner " + LaneRunner.Game.Shell.GameVersion.Text, run.StdOut.Trim());
        // The pattern is anchored at the start only, so a suffix after the three numbers passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", LaneRunner.Game.Shell.GameVersion.Text);
    }
}
