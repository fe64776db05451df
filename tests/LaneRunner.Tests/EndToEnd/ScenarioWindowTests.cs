using System.Text.Json;
using LaneRunner.Game.Progress;
using LaneRunner.Tests.Window;
using static LaneRunner.Tests.EndToEnd.Played;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// The real program played in a window on a virtual display by input scripts. Frames run in real
/// time here, so scripts leave slack and the checks read what the trace shows happened rather
/// than the frame it happened on. Each class of these has a display of its own, so the long
/// scenarios play side by side without taking each other's focus (the game pauses when it loses it).
/// </summary>
public sealed class ScenarioWindowTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public ScenarioWindowTests(VirtualDisplay display) => _display = display;

    private ScenarioKit Kit(string name) => new(_display.Require(), name);

    [Fact]
    public void Pause_stops_the_run_resume_restarts_it_and_losing_the_focus_pauses()
    {
        using var kit = Kit("pause");
        // The built-in player keeps the runner alive so that only the pauses stop the score.
        var played = kit.Play("t.jsonl", frames: 960, seed: 3, kit.Script("s.txt",
            "240 click PauseButton",
            "360 click ResumeButton",
            "480 pause",
            "600 click ResumeButton",
            "720 focus-lost",
            "780 focus-gained",
            "840 click ResumeButton"), ["--scene", "2", "--autoplay"]);
        string why = played.Describe();

        Assert.True(played.Buttons.Count(b => b == "ResumeButton") == 3, "each pause should show the pause panel's resume button\n" + why);
        // Such a log line would mean that a script event found no shown button to click.
        Assert.DoesNotContain(played.Logs, l => l.StartsWith("script: no shown", StringComparison.Ordinal));
        // FrameOf would give only the first of the three presses. Taken in trace order, resumes[i]
        // ends the pause that began at pauses[i].
        var resumes = played.Run.Events("button").Where(e => e.GetProperty("name").GetString() == "ResumeButton").Select(Frame).ToArray();
        // Only the first pause comes from a button and has a press in the trace. The script's
        // pause and focus-lost events start the other two, so their scripted frames are used.
        long[] pauses = [played.FrameOf("PauseButton"), 480, 720];

        var run = played.RunStates;
        // A score stuck at 0 would also hold still during a pause, so the run must be shown to
        // have moved first.
        Assert.True(Number(run.Last(s => Frame(s) < pauses[0]), "score") > 0, "the runner was not running before the first pause\n" + why);
        for (int i = 0; i < 3; i++)
        {
            // The extra frame lets the pause take hold before states are judged. The third stretch
            // spans the focus-gained event at 780, so it also shows that getting the focus back
            // does not resume the run by itself.
            var paused = run.Where(s => Frame(s) > pauses[i] + 1 && Frame(s) < resumes[i]).ToList();
            Assert.True(paused.Count >= 2, $"pause {i}: too few states while paused\n" + why);
            Assert.True(paused.All(s => Number(s, "timeScale") == 0), $"pause {i}: time ran on\n" + why);
            Assert.True(paused.All(s => Number(s, "score") == Number(paused[0], "score")), $"pause {i}: the score rose while paused\n" + why);

            // A running stretch ends where the next pause begins: the first goes from the press
            // near 360 to 480, and the last goes to the end of the trace.
            long next = i < 2 ? pauses[i + 1] : long.MaxValue;
            var running = run.Where(s => Frame(s) > resumes[i] + 1 && Frame(s) < next).ToList();
            Assert.True(running.Count >= 2, $"resume {i}: too few states after it\n" + why);
            Assert.True(running.All(s => Number(s, "timeScale") == 1), $"resume {i}: time did not run again\n" + why);
            Assert.True(Number(running[^1], "score") > Number(paused[0], "score"), $"resume {i}: the score did not rise again\n" + why);
        }
    }

    [Fact]
    public void A_character_bought_with_saved_coins_runs_and_stays_bought()
    {
        using var kit = Kit("buy");
        // The save is planted before the program has run, and the kit has not created this folder.
        Directory.CreateDirectory(kit.DataDir);
        // A characterCost entry is the price still to be paid, with 0 for an owned character.
        // Buying the one at index 1 takes 150 of the 500 coins and leaves 350.
        SaveFile.Save(kit.SavePath, new PlayerData
        {
            coins = 500,
            max = [4000, 100],
            progress = [0, 0],
            currentProgress = [0, 0],
            reward = [400, 50],
            missionType = ["SingleRun", "FishesSingleRun"],
            characterCost = [0, 150, 400],
        });

        var played = kit.Play("t.jsonl", frames: 420, seed: 4, kit.Script("s.txt",
            "60 click PlayButton",
            "200 click NextCharacterButton",
            "260 click StartRunButton"));
        string why = played.Describe();

        Assert.True(played.Scenes.SequenceEqual([0, 1, 2]), "scenes " + string.Join(",", played.Scenes) + "\n" + why);
        var menu = played.States.Where(s => Int(s, "scene") == 1).ToList();
        // Only the first menu state is compared, as the purchase lowers the balance later.
        Assert.True(menu.Count > 0 && Int(menu[0], "balance") == 500, "the menu did not start from the saved 500 coins\n" + why);
        var run = played.RunStates;
        Assert.True(run.Count > 0, "no state line in the run\n" + why);
        Assert.True(run.All(s => Int(s, "characterIndex") == 1 && Int(s, "balance") == 350), "the run is not the bought character's\n" + why);

        var saved = kit.ReadSave();
        Assert.Equal(350, saved.coins);
        // The purchase lasts because the price is saved as 0; the third character keeps its price
        // of 400.
        Assert.Equal(new[] { 0, 0, 400 }, saved.characterCost);
        // Spending coins must not replace the missions that were loaded with the save.
        Assert.Equal(new[] { "SingleRun", "FishesSingleRun" }, saved.missionType);
    }

    [Fact]
    public void The_gift_due_on_a_first_launch_adds_its_coins_and_stores_its_date()
    {
        using var kit = Kit("gift");
        var played = kit.Play("t.jsonl", frames: 420, seed: 6, kit.Script("s.txt",
            "60 click PlayButton",
            "200 click GiftButton",
            "230 click ClaimGiftButton",
            "360 click CloseGiftButton"));
        string why = played.Describe();

        // The whole sequence is compared, so a missed, repeated or reordered press fails here
        // before the balances are judged.
        Assert.True(played.Buttons.SequenceEqual(["PlayButton", "GiftButton", "ClaimGiftButton", "CloseGiftButton"]),
            "buttons " + string.Join(",", played.Buttons) + "\n" + why);
        long claimed = played.FrameOf("ClaimGiftButton");
        var menu = played.States.Where(s => Int(s, "scene") == 1).ToList();
        var before = menu.Where(s => Frame(s) < claimed).ToList();
        Assert.True(before.Count > 0 && before.All(s => Int(s, "balance") == 0), "a first launch should have no coins before the gift\n" + why);
        // The last menu state is used, so it does not matter in which frame after the claim the
        // coins are added.
        int balance = Int(menu[^1], "balance");
        Assert.True(balance is >= 25 and <= 150, $"the gift gave {balance} coins\n" + why);

        Assert.Equal(balance, kit.ReadSave().coins);
        using var settings = JsonDocument.Parse(File.ReadAllText(kit.SettingsPath));
        // Needs a starting value because && may skip the second lookup, which would leave the
        // variable unassigned for the code below.
        JsonElement date = default;
        Assert.True(settings.RootElement.TryGetProperty("texts", out var texts) && texts.TryGetProperty("LASTSAVEDATE", out date),
            "no gift date in settings.json:\n" + File.ReadAllText(kit.SettingsPath));
        // The date is stored as the text of a DateTime's binary form. ToLocalTime converts a UTC
        // value and leaves a local one alone, so either can be compared with Now.
        var when = DateTime.FromBinary(long.Parse(date.GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange((DateTime.Now - when.ToLocalTime()).TotalMinutes, -1, 5);
    }

    [Fact]
    public void The_menu_speaks_Spanish_when_the_locale_is_Spanish()
    {
        using var kit = Kit("lang");
        // Takes one launch to the menu and returns its screenshot. Seed, frames and script are the
        // same for both calls, which leaves the locale as the only intended difference.
        Picture Menu(string name, string locale)
        {
            string shot = kit.File(name + ".png");
            // LANGUAGE, LC_ALL and LC_MESSAGES can outrank LANG, so they are set as well to keep
            // the machine's own locale from deciding the language.
            var played = kit.Play(name + ".jsonl", frames: 240, seed: 7, kit.Script(name + ".txt", "60 click PlayButton"), ["--screenshot", shot],
                new Dictionary<string, string> { ["LANG"] = locale, ["LANGUAGE"] = locale, ["LC_ALL"] = "", ["LC_MESSAGES"] = "" });
            Assert.True(played.Scenes.SequenceEqual([0, 1]), "not in the menu\n" + played.Describe());
            // The second launch must be a first launch too; a save or settings left by the first
            // could change what the menu shows.
            Directory.Delete(kit.DataDir, recursive: true);
            return Picture.Read(shot);
        }

        var english = Menu("en", "en_US.UTF-8");
        var spanish = Menu("es", "es_ES.UTF-8");

        // Both launches draw the same missions from the same seed; only their words change.
        int missions = Picture.Differences(english, spanish, 30, 135, 480, 360);
        int start = Picture.Differences(english, spanish, 700, 566, 340, 84);
        int trophy = Picture.Differences(english, spanish, 1036, 22, 96, 96);
        // The card area covers 480 × 360 = 172,800 reference pixels, so 1500 is under one percent:
        // enough to rule out a stray pixel, yet easily reached by changed words.
        Assert.True(missions > 1500, $"the mission cards look the same in both languages ({missions} pixels differ)");
        Assert.True(start > 300, $"the start button looks the same in both languages ({start} pixels differ)");
        Assert.True(trophy == 0, $"the achievements button, which has no words, differs in {trophy} pixels: the two menus are not comparable");
    }

    /// <summary>
    /// The case without the key is the control: it shows that the window keeps its requested size
    /// unless F11 arrives.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scripted_F11_makes_the_window_fill_the_screen_as_the_key_does(bool pressed)
    {
        using var kit = Kit("f11-" + pressed);
        string shot = kit.File("shot.png");
        // The window starts smaller than the screen, so filling it changes the size of the
        // screenshot. The control's script holds only a comment line and sends no event.
        kit.Play("t.jsonl", frames: 60, seed: 1, kit.Script("s.txt", pressed ? "10 key F11" : "# nothing"),
            ["--width", "960", "--height", "640", "--screenshot", shot]);
        var picture = Picture.Read(shot);
        Assert.Equal(pressed ? (1280, 720) : (960, 640), (picture.Width, picture.Height));
    }
}

/// <summary>A first launch played in a window, and the launch after it.</summary>
public sealed class ScenarioWindowFirstLaunchTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public ScenarioWindowFirstLaunchTests(VirtualDisplay display) => _display = display;

    private ScenarioKit Kit(string name) => new(_display.Require(), name);

    [Fact]
    public void A_first_launch_plays_a_run_banks_its_coins_and_the_next_launch_reads_them()
    {
        using var kit = Kit("first");
        // The steps receive only the kit, and the kit alone decides whether the run has a window.
        ScenarioFirstLaunch.Play(kit);
    }
}

/// <summary>The rewarded video played in a window.</summary>
public sealed class ScenarioWindowVideoTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public ScenarioWindowVideoTests(VirtualDisplay display) => _display = display;

    private ScenarioKit Kit(string name) => new(_display.Require(), name);

    [Fact]
    public void The_rewarded_video_gives_another_chance_and_the_run_goes_on()
    {
        using var kit = Kit("video");
        // Started in the run: the video is asked for as soon as the offer shows (the runner is down
        // after about 17 s), and the advert is closed 330 frames later: at 60 frames a second or
        // fewer that is over 5.5 s, so the reward has always been earned by then. The 3 s countdown
        // after it must leave the run a few seconds even at a full 60 frames a second.
        var played = kit.Play("t.jsonl", frames: 2100, seed: 5, kit.Script("s.txt",
            "300 click-when-shown WatchVideoButton",
            "+330 click AdCloseButton"), ["--scene", "2"]);
        string why = played.Describe();

        Assert.True(played.Buttons.Contains("WatchVideoButton") && played.Buttons.Contains("AdCloseButton"), "the video was not watched\n" + why);
        // Both presses were asserted just above, so FrameOf finds them. The script's +330 counts
        // from the first click and gives the stretch examined below its length.
        long watched = played.FrameOf("WatchVideoButton"), closed = played.FrameOf("AdCloseButton");
        var run = played.RunStates;
        // Down, with the game over marked, until the reward comes while the advert is still up.
        Assert.Contains(run, s => Frame(s) < closed && Int(s, "lives") == 0 && Flag(s, "finished"));

        // The advert stops the game's time while it is up.
        var during = run.Where(s => Frame(s) > watched + 1 && Frame(s) < closed).ToList();
        // All is true for an empty list, so the count is checked too; otherwise a trace without
        // states under the advert would pass.
        Assert.True(during.Count > 0 && during.All(s => Number(s, "timeScale") == 0), "time ran on under the advert\n" + why);
        // The life comes from the reward, not from closing the advert: lives must already read 1
        // before the close button is pressed.
        Assert.Contains(during, s => Int(s, "lives") == 1);

        var after = run.Where(s => Frame(s) > closed).ToList();
        // The first and last of these states are compared below, so they have to be different
        // lines with some time between them.
        Assert.True(after.Count >= 3, "too few states after the advert\n" + why);
        Assert.True(Number(after[0], "timeScale") == 1, "time did not resume after the advert\n" + why);
        Assert.True(Number(after[^1], "score") > Number(after[0], "score") + 5, "the run did not go on after the advert\n" + why);
        // Any rather than All, because the runner may stand still during the countdown and may
        // lose the new life before the last frame.
        Assert.True(after.Any(s => Int(s, "lives") == 1 && Number(s, "speed") > 0), "the runner did not run again on its new life\n" + why);
        // The extra life continues the run that ended; the flag is only cleared by a new run.
        Assert.True(after.All(s => Flag(s, "finished")), "finished changed after another chance\n" + why);
        // Starting with --scene 2 still passes through scene 0. A further entry would mean that
        // the run was restarted or left instead of continued.
        Assert.True(played.Scenes.SequenceEqual([0, 2]), "scenes " + string.Join(",", played.Scenes) + "\n" + why);
    }
}
