/*
 * Checks that a malformed input script line is refused with a message giving the line number and
 * the reason. Each case goes through two doors: the parser called directly, which shows the
 * message, and the whole program run on a file with that line, which shows the exit code and that
 * no data folder was made.
 */
namespace LaneRunner.Tests.EndToEnd;

public class InputScriptRefusalTests
{
    // In the program's own process: its entry point returns the exit code.
    [Theory]
    [InlineData("5 key Left Right", "line 1: key needs one key name")]
    [InlineData("5 key None", "line 1: unknown key \"None\"")]
    [InlineData("-5 key Up", "line 1: \"-5\" is not a frame number")]
    [InlineData("5 pad Q", "line 1: unknown pad button \"Q\"")]
    [InlineData("5 pad", "line 1: pad needs one button name")]
    [InlineData("5 key 3", "line 1: unknown key \"3\"")]
    [InlineData("+x key Up", "line 1: \"+x\" is not a frame number")]
    [InlineData("5 click-when-shown", "line 1: click-when-shown needs one object name")]
    // Words that name no key: a pad's button, a short form, one past the list, a sum, a signed number.
    [InlineData("5 key", "line 1: key needs one key name")]
    [InlineData("5 key DpadUp", "line 1: unknown key \"DpadUp\"")]
    [InlineData("5 key Esc", "line 1: unknown key \"Esc\"")]
    [InlineData("5 key F13", "line 1: unknown key \"F13\"")]
    [InlineData("5 key Left,Right", "line 1: unknown key \"Left,Right\"")]
    [InlineData("5 key +5", "line 1: unknown key \"+5\"")]
    // Words that name no pad button, None included as for keys.
    [InlineData("5 pad None", "line 1: unknown pad button \"None\"")]
    [InlineData("5 pad none", "line 1: unknown pad button \"none\"")]
    [InlineData("5 pad A B", "line 1: pad needs one button name")]
    [InlineData("5 pad Enter", "line 1: unknown pad button \"Enter\"")]
    [InlineData("5 pad 3", "line 1: unknown pad button \"3\"")]
    [InlineData("5 pad A,B", "line 1: unknown pad button \"A,B\"")]
    [InlineData("5 pad +1", "line 1: unknown pad button \"+1\"")]
    public void Bad_script_lines_are_refused_with_exit_2(string line, string message)
    {
        // The expected text need only be part of the exception's message.
        Assert.Contains(message, Assert.Throws<FormatException>(() => LaneRunner.Platform.Input.InputScript.Parse(line)).Message);

        string dir = Path.Combine(Path.GetTempPath(), "lr-refuse-" + Guid.NewGuid().ToString("N"));
        // The script lies beside the data folder, not in it, so that folder can exist only if the
        // program created it.
        string file = dir + ".txt";
        File.WriteAllText(file, line + "\n");
        try
        {
            var main = typeof(LaneRunner.GameProgram).Assembly.EntryPoint!;
            // Invoke returns the entry point's int boxed, hence the object compared with 2.
            object? code = main.Invoke(null, [new[] { "--headless", "--frames", "5", "--data-dir", dir, "--input", file }]);
            Assert.Equal(2, code);
            // The refusal has to come before anything is written to the player's data.
            Assert.False(Directory.Exists(dir));
        }
        finally { File.Delete(file); }
    }
}
