using static LaneRunner.Tests.EndToEnd.Played;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// Whole sessions played with the keyboard alone and with a gamepad alone: start screen, menu, a run
/// with a pause, the game over, the advert that follows and the menu again, without a single click.
/// </summary>
public sealed class ScenarioKeysAndPadTests
{
    private const int Seed = 21;
    private const int Frames = 3000;

    // Back is pressed over and over from a little after the runner usually goes down, so the script
    // holds whenever the game over comes: in the run it pauses and resumes (keys) or slides (pad); at
    // the game over it gives up, in the advert it closes it, and in the menu it opens and closes the
    // quit prompt, whose back answer is always "no".
    private static IEnumerable<string> Repeated(string line)
    {
        for (int f = 1200; f < Frames - 20; f += 40) yield return $"{f} {line}";
    }

    private static readonly string[] Keyboard =
    [
        "60 key Enter",        // play
        "240 key Enter",       // run with the first character
        "520 key Left", "560 key Right", "600 key Up", "640 key Down",
        "700 key P",           // pause; the panel's focus starts on resume
        "760 key Enter",
        .. Repeated("key Escape"),
    ];

    private static readonly string[] Pad =
    [
        "60 pad A",
        "240 pad A",
        "520 pad DpadLeft", "560 pad DpadRight", "600 pad A", "640 pad B",
        "700 pad Start",
        "730 pad DpadDown",    // onto "main menu" and back up to "resume"
        "745 pad DpadUp",
        "760 pad A",
        .. Repeated("pad B"),
    ];

    public static TheoryData<string> Devices => new() { "keyboard", "pad" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_session_without_the_mouse_goes_from_the_start_screen_through_a_run_and_its_advert_back_to_the_menu(string device)
    {
        using var kit = new ScenarioKit(display: null, "nomouse-" + device);
        // A usual run, so the runner goes down within the session.
        kit.AfterFirstRun();
        var played = kit.Play("trace.jsonl", Frames, Seed, kit.Script("input.txt", device == "pad" ? Pad : Keyboard));
        string why = played.Describe();

        Assert.True(played.Scenes.SequenceEqual([0, 1, 2, 1]), "scenes " + string.Join(",", played.Scenes) + "\n" + why);
        string[] expected = ["PlayButton", "StartRunButton", "ResumeButton", "GiveUpButton", "AdCloseButton"];
        var buttons = played.Buttons;
        int at = 0;
        foreach (string b in buttons) if (at < expected.Length && b == expected[at]) at++;
        Assert.True(at == expected.Length, "buttons " + string.Join(",", buttons) + "\n" + why);
        Assert.DoesNotContain("QuitYesButton", buttons);

        var run = played.RunStates;
        Assert.True(run.Count > 0 && Flag(run[^1], "finished"), "the run did not end in a game over\n" + why);
        var last = played.States[^1];
        Assert.Equal(1, Int(last, "scene"));
        Assert.Equal(Int(run[^1], "coins"), Int(last, "balance"));
    }

    [Fact]
    public void Yes_to_the_menus_quit_question_ends_the_program_cleanly_with_everything_saved()
    {
        using var kit = new ScenarioKit(display: null, "quit");
        var played = kit.Play("trace.jsonl", frames: 2000, Seed, kit.Script("input.txt",
            "60 key Enter", "240 key Escape", "250 key Left", "260 key Enter"));
        string why = played.Describe();
        Assert.True(played.Buttons.SequenceEqual(["PlayButton", "QuitYesButton"]), "buttons " + string.Join(",", played.Buttons) + "\n" + why);
        Assert.Equal(260, Frame(played.Run.Trace[^1]));
        Assert.Equal(0, kit.ReadSave().coins);
        Assert.True(System.IO.File.Exists(kit.SettingsPath), "no settings file\n" + why);
    }

    [Fact]
    public void A_pad_alone_goes_through_the_settings_a_run_its_advert_and_back_to_the_menu_and_quits()
    {
        string[] lines =
        [
            "30 pad DpadUp",       // from Play up to the cog
            "40 pad A",            // the settings open on the music row
            "60 pad DpadDown",     // the effects row
            "70 pad DpadLeft",     // one tenth down
            "80 pad B",            // closes the settings, the focus back on the cog
            "100 pad DpadDown",
            "110 pad A",           // play
            "300 pad A",           // run with the first character
            "520 pad DpadLeft", "560 pad DpadRight",
            .. Triplets(),
        ];
        using var kit = new ScenarioKit(display: null, "pad-only");
        var played = kit.Play("trace.jsonl", 9000, Seed, kit.Script("input.txt", lines));
        string why = played.Describe();

        Assert.True(played.Scenes.SequenceEqual([0, 1, 2, 1]), "scenes " + string.Join(",", played.Scenes) + "\n" + why);
        string[] expected = ["SettingsButton", "SettingsCloseButton", "PlayButton", "StartRunButton", "GiveUpButton", "AdCloseButton", "QuitYesButton"];
        var buttons = played.Buttons;
        int at = 0;
        foreach (string b in buttons) if (at < expected.Length && b == expected[at]) at++;
        Assert.True(at == expected.Length, "buttons " + string.Join(",", buttons) + "\n" + why);
        Assert.Equal("QuitYesButton", buttons[^1]);
        Assert.Equal(0, played.Run.ExitCode);
        Assert.Contains("\"effectsVolume\": 8", System.IO.File.ReadAllText(kit.SettingsPath));
        Assert.Equal(Int(played.RunStates[^1], "coins"), kit.ReadSave().coins);

        // B, left, A over and over: in the run a slide, a lane and a jump; at the game over B gives up (or
        // closes the video of another chance); in the advert B closes it; in the menu B asks to quit, left
        // goes to "yes" and A answers it.
        static IEnumerable<string> Triplets()
        {
            for (int f = 1200; f < 8800; f += 60)
            {
                yield return $"{f} pad B";
                yield return $"{f + 15} pad DpadLeft";
                yield return $"{f + 30} pad A";
            }
        }
    }
}
