using System.Text.Json;
using LaneRunner.Tests.EndToEnd;

namespace LaneRunner.Tests.Window;

/// <summary>The window as the player left it, the quit button and a quiet terminal, in a real window.</summary>
[Collection("Window")]
public sealed class WindowMemoryTests
{
    private readonly VirtualDisplay _display;

    public WindowMemoryTests(VirtualDisplay display) => _display = display;

    private static int Stored(ScenarioKit kit, string key) =>
        JsonDocument.Parse(File.ReadAllText(kit.SettingsPath)).RootElement.GetProperty("ints").GetProperty(key).GetInt32();

    [Fact]
    public void The_window_opens_as_it_was_left_the_command_line_overrides_and_quit_ends_cleanly_and_quietly()
    {
        using var kit = new ScenarioKit(_display.Require(), "window-memory");
        kit.Play("a.jsonl", frames: 10, seed: 1, extra: ["--width", "1000", "--height", "700"]);
        Assert.Equal(1000, Stored(kit, "windowWidth"));
        Assert.Equal(700, Stored(kit, "windowHeight"));

        // No size given: last time's; the quit button ends the run long before the frame limit.
        var quit = kit.Play("b.jsonl", frames: 3000, seed: 1, kit.Script("quit.txt", "20 click ExitGameButton"));
        Assert.True(quit.Run.Events("exit").Single().GetProperty("frame").GetInt64() < 100, quit.Describe());
        Assert.Equal(1000, Stored(kit, "windowWidth"));
        // Neither raylib nor the sound device nor the game's own lines reach the terminal.
        Assert.Equal("", quit.Run.StdErr.Trim());
        Assert.Equal("", quit.Run.StdOut.Trim());
        Assert.Contains("raylib", File.ReadAllText(Path.Combine(kit.DataDir, "log.txt")));

        kit.Play("c.jsonl", frames: 10, seed: 1, extra: ["--width", "900", "--height", "650"]);
        Assert.Equal(900, Stored(kit, "windowWidth"));
    }
}
