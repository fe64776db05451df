/*
 * Checks the game's command line from outside: all but the last test run the program as a child
 * process and look at its exit code, its output and what it left on disk. A refusal is exit code 2
 * with a message on standard error, and usually the data folder must still be missing afterwards.
 * No test creates that folder itself, so its presence shows how far the program got. The last test
 * calls the parser directly, as its answer needs no run.
 */
namespace LaneRunner.Tests.EndToEnd;

public class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only the name is made here, so a folder found at it later means a run went far enough to
    /// create one. xUnit builds a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A refused run leaves no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// The test appends its own --headless and --data-dir after the case's arguments, and some
    /// cases rely on that. A trailing --frames is followed by --headless, which must not be taken
    /// as its value, and a lone --headless becomes the second of two. The short -h counts as
    /// --help, so the pair is a repeat.
    /// </summary>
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
    [InlineData("--input: \"/dev/zero\" is not a regular file", "--input", "/dev/zero")]
    [InlineData("--input: \"/tmp\" is a folder", "--input", "/tmp")]
    [InlineData("--frames is given more than once", "--frames", "5", "--frames", "6")]
    [InlineData("--headless is given more than once", "--headless")]
    [InlineData("--help is given more than once", "-h", "--help")]
    [InlineData("--trace: the folder", "--trace", "/no/such/folder/t.jsonl")]
    [InlineData("--audio-out: the folder", "--audio-out", "/no/such/folder/a.wav")]
    [InlineData("--audio-out: \"/dev/null\"", "--audio-out", "/dev/null")]
    public void Bad_command_lines_get_one_clear_line_exit_2_and_leave_the_data_folder_alone(string message, params string[] args)
    {
        var run = ProgramRun.Start(args.Concat(["--headless", "--data-dir", dir]));
        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line that is not empty, so a stack trace or a second message fails the case.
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
        // The script lies beside the data folder, not in it, so the check that the folder is
        // missing still means something.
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
    public void An_input_script_larger_than_4_MiB_is_refused_and_a_huge_line_is_quoted_short()
    {
        var big = Path.Combine(Path.GetTempPath(), "lr-big-" + Guid.NewGuid().ToString("N") + ".txt");
        var longLine = Path.Combine(Path.GetTempPath(), "lr-long-" + Guid.NewGuid().ToString("N") + ".txt");
        // (4 << 20) + 1 is 4,194,305 bytes, a single byte over the limit.
        File.WriteAllBytes(big, new byte[(4 << 20) + 1]);
        // About 3 MB, under the limit, so this script is read and fails on its key name instead of
        // its size.
        File.WriteAllText(longLine, "5 key " + new string('x', 3_000_000) + "\n");
        try
        {
            var run = ProgramRun.Start(["--headless", "--frames", "5", "--data-dir", dir, "--input", big]);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("is larger than 4 MiB", run.StdErr);

            run = ProgramRun.Start(["--headless", "--frames", "5", "--data-dir", dir, "--input", longLine]);
            Assert.Equal(2, run.ExitCode);
            var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            // The quoted name stops after 200 characters and its full length follows, which keeps
            // the line short while still telling what was wrong.
            Assert.Contains("unknown key \"" + new string('x', 200) + "\"… (3000000 characters)", lines[0]);
            Assert.True(lines[0].Length < 1000, $"a line of {lines[0].Length} characters");
            Assert.False(Directory.Exists(dir));
        }
        finally
        {
            File.Delete(big);
            File.Delete(longLine);
        }
    }

    [Fact]
    public void A_data_folder_name_that_is_not_utf8_is_refused_and_no_other_folder_is_made()
    {
        // Raw bytes reach the program only through a shell; the folder would be "lr-bad-\uFFFD…".
        string parent = Path.GetDirectoryName(dir)!, stem = "lr-bad-" + Guid.NewGuid().ToString("N");
        // .NET passes arguments as UTF-8 and cannot hand over a lone 0xFF byte, so the shell's
        // printf makes it from octal 377. The program, the parent folder and the stem arrive as
        // $0, $1 and $2, and exec puts dotnet in the shell's place, so the exit code read below is
        // the program's own.
        var psi = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-c", "exec dotnet \"$0\" --headless --frames 5 --data-dir \"$1/$2$(printf '\\377')\"", ProgramRun.ProgramDll, parent, stem })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("not valid UTF-8", err);
        // The wildcard finds the folder under whatever character the bad byte might have been
        // turned into.
        Assert.Empty(Directory.GetFileSystemEntries(parent, stem + "*"));
    }

    [Fact]
    public void A_config_folder_that_cannot_be_made_is_named_as_the_config_folder()
    {
        // A regular file stands where the config folder's parent would be, so creating the folder
        // below it must fail, even for root.
        string data = Path.Combine(dir, "data"), blocker = Path.Combine(Path.GetTempPath(), "lr-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where a folder must go");
        try
        {
            // No --data-dir here: the two folders come from the XDG variables, so only the config
            // one is at fault and the message has to name the right one.
            var run = ProgramRun.Start(["--headless", "--frames", "5"], env: new Dictionary<string, string>
            {
                ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = Path.Combine(blocker, "config"),
            });
            Assert.Equal(2, run.ExitCode);
            var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("cannot create the settings folder", lines[0]);
            Assert.Contains(blocker, lines[0]);
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void A_trace_to_standard_output_is_written_there_whole()
    {
        var run = ProgramRun.Start(["--headless", "--frames", "90", "--data-dir", dir, "--trace", "-", "--seed", "3"]);
        Assert.Equal(0, run.ExitCode);
        // Each line must parse as JSON, so anything else printed to standard output would break
        // the test.
        var lines = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        // Three state lines in 90 frames, and ten in the 300 of the headless test below: one for
        // every 30 frames.
        Assert.Equal(3, lines.Count(l => l.GetProperty("event").GetString() == "state"));
        Assert.Equal("exit", lines[^1].GetProperty("event").GetString());
        Assert.False(File.Exists("-"), "a file named - was made");
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_in_one_line_and_nothing_is_written()
    {
        // Both display variables are emptied and --headless is left out, so the program wants a
        // window and has nowhere to open it.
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
        // Without --scene the run begins at scene 0.
        Assert.Equal(0, run.Events("scene").First().GetProperty("index").GetInt32());
        // Headless frames are not drawn, so the exit line has counts but no frame times.
        System.Text.Json.JsonElement exit = run.Trace[^1];
        Assert.Equal(300, exit.GetProperty("frames").GetInt64());
        Assert.False(exit.TryGetProperty("frameMs", out _));
        Assert.Equal(3, exit.GetProperty("gc").GetArrayLength());
        Assert.True(exit.GetProperty("steadyFrames").GetInt64() > 0);
    }

    /// <summary>
    /// The case without extra arguments pins the default: an empty params array leaves only
    /// --headless, and Uncapped must then be false.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true, "--uncapped")]
    public void Uncapped_turns_off_vsync_and_the_frame_cap(bool uncapped, params string[] args)
    {
        Assert.Equal(uncapped, CommandLine.Parse(["--headless", .. args]).Uncapped);
    }
}
