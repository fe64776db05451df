namespace LaneRunner.Tests.EndToEnd;

public class CommandLineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--scene needs a whole number from 0 to 2", "--scene", "7")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--data-dir needs a value", "--headless", "--data-dir")]
    [InlineData("unexpected argument", "stray")]
    [InlineData("--input: cannot read", "--input", "/no/such/script.txt")]
    [InlineData("--input: \"/dev/zero\" is larger than 4 MiB", "--input", "/dev/zero")]
    [InlineData("--trace: the folder", "--trace", "/no/such/folder/t.jsonl")]
    [InlineData("--audio-out: the folder", "--audio-out", "/no/such/folder/a.wav")]
    [InlineData("--audio-out: \"/dev/null\"", "--audio-out", "/dev/null")]
    public void Bad_command_lines_get_one_clear_line_exit_2_and_leave_the_data_folder_alone(string message, params string[] args)
    {
        var run = ProgramRun.Start(args.Concat(["--headless", "--data-dir", dir]));
        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
        Assert.False(Directory.Exists(dir), "the data folder was created");
    }

    [Theory]
    [InlineData("10 jump Left", "line 1: unknown event \"jump\"")]
    [InlineData("x key Left", "line 1: \"x\" is not a frame number")]
    [InlineData("# fine\n5 key Sideways", "line 2: unknown key \"Sideways\"")]
    [InlineData("5 swipe around", "line 1: swipe direction must be")]
    [InlineData("5 click", "line 1: click needs one object name")]
    [InlineData("5 pause now", "line 1: pause takes nothing after it")]
    [InlineData("5 key Side\u001b[2J", "line 1: unknown key \"Side\\x1b[2J\"")]
    public void Bad_input_scripts_name_the_line_and_the_problem(string script, string message)
    {
        var file = Path.Combine(Path.GetTempPath(), "lr-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        try
        {
            var run = ProgramRun.Start(["--headless", "--frames", "5", "--data-dir", dir, "--input", file]);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains(message, run.StdErr);
            Assert.DoesNotContain('\u001b', run.StdErr);
            Assert.False(Directory.Exists(dir));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_in_one_line_and_nothing_is_written()
    {
        var run = ProgramRun.Start(["--frames", "5", "--data-dir", dir], env: new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
        Assert.Contains("--headless", lines[0]);
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_headless_run_exits_0_and_writes_a_trace_of_the_right_shape()
    {
        string trace = Path.Combine(dir, "t.jsonl");
        var run = ProgramRun.Start(["--headless", "--frames", "300", "--data-dir", dir, "--trace", trace, "--seed", "3"], trace);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(10, run.Events("state").Count());
        Assert.Equal("exit", run.Trace[^1].GetProperty("event").GetString());
        Assert.Equal(0, run.Events("scene").First().GetProperty("index").GetInt32());
        // Headless frames are not drawn, so the exit line has counts but no frame times.
        System.Text.Json.JsonElement exit = run.Trace[^1];
        Assert.Equal(300, exit.GetProperty("frames").GetInt64());
        Assert.False(exit.TryGetProperty("frameMs", out _));
        Assert.Equal(3, exit.GetProperty("gc").GetArrayLength());
        Assert.True(exit.GetProperty("steadyFrames").GetInt64() > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true, "--uncapped")]
    public void Uncapped_turns_off_vsync_and_the_frame_cap(bool uncapped, params string[] args)
    {
        Assert.Equal(uncapped, CommandLine.Parse(["--headless", .. args]).Uncapped);
    }
}
