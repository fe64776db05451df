using static LaneRunner.Tests.EndToEnd.Played;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// A first launch played through the start screen and the menu into a run that ends in a game
/// over, back to the menu, and a second launch on the same data folder. Shared by the windowed
/// and the headless test.
/// </summary>
internal static class ScenarioFirstLaunch
{
    public const int Seed = 12;

    // The presses that depend on when the runner goes down wait for their buttons, so the script
    // holds however long the run lasts. A first launch's game over brings an advert with it.
    private static readonly string[] FirstLaunch =
    [
        "60 click-when-shown PlayButton",
        "+60 click-when-shown StartRunButton",
        "+300 click-when-shown GiveUpButton",
        "+5 click-when-shown AdCloseButton",
    ];

    private static readonly string[] SecondLaunch = ["30 click PlayButton"];

    public static void Play(ScenarioKit kit)
    {
        // The gentle first run has tests of its own; here the run is a usual one, so that it ends within the frames.
        kit.AfterFirstRun();
        var first = kit.Play("first.jsonl", frames: 1500, Seed, kit.Script("first.txt", FirstLaunch));
        string why = first.Describe();

        Assert.True(first.Scenes.SequenceEqual([0, 1, 2, 1]), "scenes " + string.Join(",", first.Scenes) + "\n" + why);
        Assert.Contains("filePath: " + kit.SavePath, first.Logs);
        Assert.Contains("GiveUpButton", first.Buttons);

        var run = first.RunStates;
        Assert.True(run.Count > 0, "no state line in the run\n" + why);
        var last = run[^1];
        Assert.True(Flag(last, "finished") && Int(last, "lives") == 0, "the run did not end in a game over\n" + why);
        int runCoins = Int(last, "coins");

        long back = Frame(first.Run.Events("scene").Last());
        var menu = first.StatesAfter(back).Where(s => Int(s, "scene") == 1).ToList();
        Assert.True(menu.Count > 0, "no state line in the menu after the run\n" + why);
        int balance = Int(menu[^1], "balance");
        Assert.True(balance == runCoins, $"balance {balance} after a run that collected {runCoins} coins from 0\n" + why);

        var saved = kit.ReadSave();
        Assert.Equal(balance, saved.coins);
        Assert.Equal(0, saved.characterCost[0]);

        var second = kit.Play("second.jsonl", frames: 180, Seed, kit.Script("second.txt", SecondLaunch));
        var menuAgain = second.States.FirstOrDefault(s => Int(s, "scene") == 1);
        Assert.True(menuAgain.ValueKind != System.Text.Json.JsonValueKind.Undefined, "the second launch never reached the menu\n" + second.Describe());
        Assert.True(Int(menuAgain, "balance") == balance, $"the second launch has {Int(menuAgain, "balance")} coins, the save {balance}\n" + second.Describe());
        Assert.DoesNotContain(second.Logs, l => l.Contains("damaged", StringComparison.Ordinal));
    }
}
